namespace Convoy.Engine.Rendering;

/// <summary>
/// The enabled renderers of the scene, in no order: adding and removing are O(1) (the last item
/// moves into the hole), so switching thousands of props on and off stays cheap.
/// </summary>
internal sealed class RendererList
{
    private Renderer?[] _items = new Renderer?[256];

    public int Count { get; private set; }

    public Renderer this[int index] => _items[index]!;

    public void Add(Renderer r)
    {
        if (Holds(r)) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        r.RenderSlot = Count;
        _items[Count++] = r;
    }

    public void Remove(Renderer r)
    {
        if (!Holds(r)) return;
        var slot = r.RenderSlot;
        var last = _items[--Count]!;
        _items[slot] = last;
        last.RenderSlot = slot;
        _items[Count] = null;
        r.RenderSlot = -1;
    }

    public void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            _items[i]!.RenderSlot = -1;
            _items[i] = null;
        }
        Count = 0;
    }

    // The slot is checked against the list, not trusted: an object copied from a live one
    // carries the original's slot number in its fields.
    private bool Holds(Renderer r) => r.RenderSlot >= 0 && r.RenderSlot < Count && ReferenceEquals(_items[r.RenderSlot], r);
}
