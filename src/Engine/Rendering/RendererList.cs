using System.Runtime.CompilerServices;

namespace Convoy.Engine.Rendering;

/// <summary>
/// The enabled renderers of the scene, in no order: adding and removing are O(1) (the last item
/// moves into the hole), so switching thousands of props on and off stays cheap.
/// A settled mesh renderer can be marked resting with its material list as it stood: the gather
/// passes a resting slot over without touching the renderer while that list is unchanged (its
/// pose and mesh are watched by the renderer itself, which wakes its slot when they change).
/// </summary>
internal sealed class RendererList
{
    private Renderer?[] _items = new Renderer?[256];
    // per slot: the material list of a resting renderer (null: not resting) and that list's version then
    private List<Material>?[] _restLists = new List<Material>?[256];
    private int[] _restVersions = new int[256];

    public int Count { get; private set; }

    public Renderer this[int index] => _items[index]!;

    /// <summary>Whether the list's own change count can be read here; without it nothing rests.</summary>
    public static readonly bool CanRest = ProbeVersions();

    public void Add(Renderer r)
    {
        if (Holds(r)) return;
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _restLists, _items.Length);
            Array.Resize(ref _restVersions, _items.Length);
        }
        r.RenderSlot = Count;
        _restLists[Count] = null;
        _items[Count++] = r;
    }

    public void Remove(Renderer r)
    {
        if (!Holds(r)) return;
        var slot = r.RenderSlot;
        var last = _items[--Count]!;
        _items[slot] = last;
        _restLists[slot] = _restLists[Count];
        _restVersions[slot] = _restVersions[Count];
        last.RenderSlot = slot;
        _items[Count] = null;
        _restLists[Count] = null;
        r.RenderSlot = -1;
    }

    public void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            _items[i]!.RenderSlot = -1;
            _items[i] = null;
            _restLists[i] = null;
        }
        Count = 0;
    }

    /// <summary>Marks a listed renderer resting with its material list as it is now.</summary>
    public void Rest(Renderer r, List<Material> materials)
    {
        if (!CanRest || !Holds(r)) return;
        _restLists[r.RenderSlot] = materials;
        _restVersions[r.RenderSlot] = VersionOf(materials);
    }

    /// <summary>The renderer's slot is looked at again by the next gather.</summary>
    public void Wake(Renderer r)
    {
        if (Holds(r)) _restLists[r.RenderSlot] = null;
    }

    /// <summary>Whether slot <paramref name="index"/> rests with its material list untouched since.</summary>
    public bool StillResting(int index) => _restLists[index] is { } list && VersionOf(list) == _restVersions[index];

    // The slot is checked against the list, not trusted: an object copied from a live one
    // carries the original's slot number in its fields.
    private bool Holds(Renderer r) => r.RenderSlot >= 0 && r.RenderSlot < Count && ReferenceEquals(_items[r.RenderSlot], r);

    // A list counts its own changes (every set, add, insert, remove and clear): a slot swapped in place shows there.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int ListVersion(List<Material> list);

    private static int VersionOf(List<Material> list) => ListVersion(list);

    private static bool ProbeVersions()
    {
        try
        {
            var list = new List<Material>();
            var before = ListVersion(list);
            list.Add(new Material("probe"));
            var added = ListVersion(list);
            list[0] = list[0];
            return added != before && ListVersion(list) != added;
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or NotSupportedException)
        {
            return false;
        }
    }
}
