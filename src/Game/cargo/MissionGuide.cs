using System.Globalization;
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Engine.Vehicles;
using Convoy.Game.State;

namespace Convoy.Game.Cargo;

/// <summary>
/// Guidance on the mission HUD: an objective line that follows the mission, an arrow to the way
/// ahead with the distance to the next target, a minimap corner (the level's roads, the truck and
/// the target; the MAP button or M hides it) and the "Back to road" button (or R) that puts a
/// stuck or lost truck on the nearest route point, facing along the route. It builds its own
/// elements inside the in-play panel, so they hide with it.
/// </summary>
public sealed class MissionGuide : Behaviour
{
    /// <summary>The panel the guide's elements go in (the HUD's in-play panel).</summary>
    public SceneObject? PlayPanel;
    /// <summary>The objective line's text.</summary>
    public Text? ObjectiveText;
    /// <summary>The waypoint badge (the arrow is drawn over it) and its distance text.</summary>
    public SceneObject? Waypoint;
    public Text? WaypointDistance;
    /// <summary>The minimap's corner (the roads, truck and target are drawn over it).</summary>
    public SceneObject? Minimap;
    /// <summary>The "Back to road" button, shown while it is offered.</summary>
    public SceneObject? BackToRoadButton;

    /// <summary>Metres ahead along the route the arrow points at, so it shows each turn before it.</summary>
    public const float ArrowLead = 28f;

    private Gameplay? _gameplay;
    private VehicleController? _vehicle;
    private AutopilotRoute? _route;
    private readonly BackToRoadRule _rule = new();
    private Vector2[] _roadDots = Array.Empty<Vector2>();
    private Vector2[] _routeDots = Array.Empty<Vector2>();
    private float[] _routeDotsAlong = Array.Empty<float>();
    private Vector2 _mapMin, _mapMax;
    // what the map's road layer shows: a new key whenever the dots are made again
    private object _roadLayer = new();
    private Text? _objective, _distance;
    private SceneObject? _arrowBadge, _map, _backToRoad;
    private bool _mapShownOnce;

    /// <summary>The objective line as shown.</summary>
    public string Objective => _objective?.Value ?? "";

    /// <summary>Metres to the current target, as shown ("" while there is none).</summary>
    public string DistanceText => _distance?.Value ?? "";

    /// <summary>The arrow's angle from straight ahead, degrees, positive to the right.</summary>
    public float ArrowAngle { get; private set; }

    /// <summary>Where the guide leads now (the loading zone, then the end point).</summary>
    public Vector3? Target { get; private set; }

    public bool MinimapShown => _map is { ActiveSelf: true };
    public bool BackToRoadOffered => _backToRoad is { ActiveSelf: true };

    protected override void OnStart()
    {
        var level = Prefs.GetInt(PrefKeys.Level);
        var autopilot = Owner.Scene?.AllObjects().Select(o => o.GetComponent<Autopilot>()).FirstOrDefault(a => a is not null);
        _route = autopilot?.Route ?? autopilot?.Routes.FirstOrDefault(r => r.Level == level && r.Points.Count >= 2);
        BuildRoadDots(autopilot);
        // A HUD that does not place the guide's elements gets them made here.
        if (ObjectiveText is null || Waypoint is null || WaypointDistance is null || Minimap is null || BackToRoadButton is null) Build();
        else
        {
            (_objective, _arrowBadge, _distance, _map, _backToRoad) = (ObjectiveText, Waypoint, WaypointDistance, Minimap, BackToRoadButton);
            _map.SetActive(false);
            _backToRoad.SetActive(false);
        }
        Refresh();
        // made now, while the briefing is up, rather than in the first frame of the drive
        NumberText.Of(0, " m");
    }

    // the arrow's dots, the target, the truck and the layer marks, with room to spare
    private const int ExtraDraws = 128;
    private bool _roomMade;

    /// <summary>
    /// Once, while the briefing is up: room in the frame for what the drive's first frame adds to
    /// the HUD drawn now (the map's dots and the arrow), so that frame does not grow the list.
    /// </summary>
    private void MakeRoomForTheDrive()
    {
        if (_roomMade) return;
        _roomMade = true;
        Context.Rendering.ReserveUiDraws(_roadDots.Length + _routeDots.Length + ExtraDraws);
    }

    // ---- the elements ----

    private void Build()
    {
        var parent = PlayPanel ?? Owner;
        var scene = Owner.Scene!;

        var line = Element(scene, parent, "ObjectiveLine", new Vector2(0, 1), new Vector2(0, 1), new Vector2(318, -60), new Vector2(356, 58));
        Img(line, new Color(0.08f, 0.1f, 0.06f, 0.82f), 29);
        var stripe = Element(scene, line, "Stripe", new Vector2(0, 0), new Vector2(0, 1), new Vector2(8, 0), new Vector2(8, -18));
        Img(stripe, new Color(0.88f, 0.54f, 0.12f, 1f), 4);
        _objective = Label(scene, line, "Text", "", 24, TextAlign.MiddleLeft, inset: 26);

        _arrowBadge = Element(scene, parent, "Waypoint", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(124, 124));
        Img(_arrowBadge, new Color(0.08f, 0.1f, 0.06f, 0.7f), 62);
        var distance = Element(scene, _arrowBadge, "Distance", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -18), new Vector2(150, 34));
        Img(distance, new Color(0.08f, 0.1f, 0.06f, 0.85f), 17);
        _distance = Label(scene, distance, "Text", "", 22, TextAlign.MiddleCenter);

        _map = Element(scene, parent, "Minimap", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-128, -236), new Vector2(216, 216));
        Img(_map, new Color(0.07f, 0.09f, 0.06f, 0.78f), 18);

        PressButton(scene, parent, "MapBtn", new Vector2(1, 1), new Vector2(-272, -60), new Vector2(88, 88),
            new Color(0.08f, 0.1f, 0.06f, 0.82f), 44, "MAP", 22, ToggleMinimap);
        _backToRoad = PressButton(scene, parent, "BackToRoadBtn", new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(360, 78),
            new Color(0.88f, 0.54f, 0.12f, 1f), 24, "BACK TO ROAD  (R)", 28, BackToRoad);
        _backToRoad.SetActive(false);
    }

    private static SceneObject PressButton(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float radius, string label, float fontSize, Action press)
    {
        var obj = Element(scene, parent, name, anchor, anchor, position, size);
        var image = Img(obj, color, radius);
        image.RaycastTarget = true;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(press);
        Label(scene, obj, "Label", label, fontSize, TextAlign.MiddleCenter);
        return obj;
    }

    private static SceneObject Element(Scene scene, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().Set(anchorMin, anchorMax, position, size);
        return obj;
    }

    private static Image Img(SceneObject obj, Color color, float radius)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Scene scene, SceneObject parent, string name, string value, float size, TextAlign align, float inset = 0)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(inset / 2, 0), new Vector2(-inset - 8, 0));
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Align = align;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = new Color(0, 0, 0, 0.55f);
        return text;
    }

    // ---- every frame ----

    protected override void OnUpdate()
    {
        MakeRoomForTheDrive();
        if (Input.GetKeyDown(Key.M) || Input.GetGamepadButtonDown(GamepadButton.Y)) ToggleMinimap();
        Refresh();
        if (_backToRoad is { ActiveSelf: true } && (Input.GetKeyDown(Key.R) || Input.GetGamepadButtonDown(GamepadButton.X))) BackToRoad();
    }

    protected override void OnPhysicsStep()
    {
        if (!FindTruck()) return;
        var truck = _vehicle!;
        var position = truck.Transform.Position;
        var off = _route is null ? 0f : _route.Locate(position).Off;
        var driving = _gameplay!.IsStarted && truck.Enabled && !_gameplay.IsHeld && Time.Scale > 0.5f && !Completed;
        var offered = _rule.Step(Time.FixedDeltaTime, driving, truck.Throttle, truck.ForwardSpeed, off, OutOfBounds(position));
        if (_backToRoad is not null && _backToRoad.ActiveSelf != offered) _backToRoad.SetActive(offered);
    }

    private bool Completed => _gameplay?.LevelComplete is { ActiveInHierarchy: true };

    private bool OutOfBounds(Vector3 p) =>
        _roadDots.Length > 0 && (p.X < _mapMin.X - 60 || p.X > _mapMax.X + 60 || p.Z < _mapMin.Y - 60 || p.Z > _mapMax.Y + 60);

    private bool FindTruck()
    {
        if (_vehicle is { IsDestroyed: false } && _vehicle.Owner.ActiveInHierarchy) return _gameplay is not null;
        var truck = FindWithTag("Player");
        _vehicle = truck?.GetComponent<VehicleController>();
        _gameplay = truck?.GetComponent<Gameplay>();
        return _vehicle is not null && _gameplay is not null;
    }

    private void Refresh()
    {
        if (!FindTruck() || _objective is null) return;
        var g = _gameplay!;
        var position = _vehicle!.Transform.Position;
        _objective.Value = ObjectiveFor(g, position);

        // Before the start card is answered there is nothing to find yet.
        if (_map is not null && !g.IsStarted && _map.ActiveSelf) _map.SetActive(false);
        if (_map is not null && g.IsStarted && !_mapShownOnce) { _mapShownOnce = true; _map.SetActive(true); }
        Target = TargetFor(g);
        var showArrow = g.IsStarted && !g.IsHeld && Target is not null;
        _arrowBadge?.SetActive(showArrow);
        if (!showArrow || _distance is null) return;
        var target = Target!.Value;
        var metres = DistanceTo(position, target);
        _distance.Value = NumberText.Of((int)MathF.Round(metres, MidpointRounding.AwayFromZero), " m");
        var aim = AimPoint(position, target);
        var to = new Vector2(aim.X - position.X, aim.Z - position.Z);
        var f = _vehicle.Transform.Forward;
        var forward = Vector2.Normalize(new Vector2(f.X, f.Z) + new Vector2(1e-6f, 0));
        var right = new Vector2(forward.Y, -forward.X);
        ArrowAngle = MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, forward)) * Angles.Rad2Deg;
    }

    // made once: the line shows every frame while the squad boards
    private static readonly string[] Boarding = Enumerable.Range(0, 5).Select(n => $"Soldiers boarding {n}/4").ToArray();

    private string ObjectiveFor(Gameplay g, Vector3 position)
    {
        if (Completed) return "Mission complete!";
        if (!g.IsStarted) return "Press START to begin";
        if (g.FailReason == Gameplay.MineReason || g.FailReason == Gameplay.DangerZoneReason) return "Mission failed";
        if (!g.IsLoaded)
        {
            if (g.IsHeld && Gameplay.SoldierBool) return Boarding[Math.Clamp(g.SoldiersAboard, 0, 4)];
            if (g.IsHeld && (Gameplay.Cargo1Bool || Gameplay.Cargo2Bool || Gameplay.Cargo3Bool)) return "Loading the cargo...";
            return "Drive to the loading zone";
        }
        if (EndPoint() is { } end && Flat(end.Transform.Position - position).Length() < 45f) return "Park in the bay";
        return "Drive to the base gate";
    }

    private static readonly string[] LoadingZoneTags = { "ParkingBase1", "ParkingBase2", "ParkingBase3", "ParkingBase4" };

    private Vector3? TargetFor(Gameplay g)
    {
        if (!g.IsLoaded)
        {
            foreach (var tag in LoadingZoneTags)
                if (FindWithTag(tag) is { } zone) return zone.Transform.Position;
            if (_route is { LoadPoint: >= 0 } r && r.LoadPoint < r.Points.Count) return r.Points[r.LoadPoint];
        }
        if (EndPoint() is { } end) return end.Transform.Position;
        return null;
    }

    private SceneObject? EndPoint() => FindWithTag("EndPoint");

    /// <summary>Metres along the route to the target while the truck is on it; straight-line otherwise.</summary>
    private float DistanceTo(Vector3 position, Vector3 target)
    {
        var straight = Flat(target - position).Length();
        if (_route is null) return straight;
        var here = _route.Locate(position);
        var there = _route.Locate(target);
        if (here.Off > BackToRoadRule.OffRoadDistance || there.Off > 25f || there.Along < here.Along) return straight;
        return there.Along - here.Along + here.Off + there.Off;
    }

    /// <summary>The point the arrow shows: a little way ahead along the route, or the target itself once near.</summary>
    private Vector3 AimPoint(Vector3 position, Vector3 target)
    {
        if (_route is null || Flat(target - position).Length() < ArrowLead) return target;
        var here = _route.Locate(position);
        if (here.Off > BackToRoadRule.OffRoadDistance) return here.Point;
        var there = _route.Locate(target);
        var lead = Math.Min(here.Along + ArrowLead, there.Along);
        return _route.PointAlong(lead);
    }

    // ---- actions ----

    /// <summary>Shows or hides the minimap (the MAP button, M, the gamepad's Y).</summary>
    public void ToggleMinimap() => _map?.SetActive(!_map.ActiveSelf);

    /// <summary>
    /// Puts the truck on the nearest route point at rest, facing along the route towards what it
    /// has to reach next: back the way the route came when the truck is already past it (driven
    /// beyond the loading zone unloaded). A loaded truck is put on the way on from the zone where
    /// that road is about as near as the way there.
    /// </summary>
    public void BackToRoad()
    {
        if (!FindTruck() || _route is null || _backToRoad is not { ActiveSelf: true }) return;
        var position = _vehicle!.Transform.Position;
        var spot = _route.Locate(position);
        var loadAlong = _route.LoadPoint >= 0 && _route.LoadPoint < _route.Points.Count ? _route.DistanceTo(_route.LoadPoint) : -1f;
        var loaded = _gameplay?.IsLoaded ?? true;
        if (loaded && loadAlong > 0f && spot.Along < loadAlong)
        {
            var onward = _route.Locate(position, loadAlong);
            if (onward.Off <= spot.Off + 5f) spot = onward;
        }
        var objective = !loaded && loadAlong >= 0f ? loadAlong
            : EndPoint() is { } end ? _route.Locate(end.Transform.Position, Math.Max(loadAlong, 0f)).Along : _route.Length;
        var (behind, ahead) = (_route.PointAlong(Math.Max(0f, spot.Along - 4f)), _route.PointAlong(spot.Along + 4f));
        var facing = spot.Along <= objective ? ahead - behind : behind - ahead;
        var yaw = MathF.Atan2(facing.X, facing.Z) * Angles.Rad2Deg;
        _vehicle.PlaceAt(spot.Point, yaw);
        _rule.Reset();
        _backToRoad.SetActive(false);
        Log.Write("Back to road");
    }

    // ---- drawing the arrow and the map ----

    /// <summary>
    /// The map's dots: every paved road of the scene (the long road boxes and the junction discs),
    /// and this level's route, over bounds that hold the whole network, every route and both
    /// targets, so the route and the target are always on the map.
    /// </summary>
    private void BuildRoadDots(Autopilot? autopilot)
    {
        var routes = autopilot?.Routes ?? new List<AutopilotRoute>();
        var roads = RoadLines(Owner.Scene);
        var points = routes.SelectMany(r => r.Points).Select(p => new Vector2(p.X, p.Z))
            .Concat(roads.SelectMany(l => new[] { l.A, l.B })).ToList();
        if (points.Count == 0) return;
        _mapMin = new Vector2(points.Min(p => p.X), points.Min(p => p.Y));
        _mapMax = new Vector2(points.Max(p => p.X), points.Max(p => p.Y));
        // Roads as dots every few metres, one per cell of the map.
        var cell = MathF.Max(_mapMax.X - _mapMin.X, _mapMax.Y - _mapMin.Y) / 70f;
        var seen = new HashSet<(int, int)>();
        var dots = new List<Vector2>();
        void Line(Vector2 a, Vector2 b)
        {
            var n = Math.Max(1, (int)(Vector2.Distance(a, b) / (cell * 0.5f)));
            for (var s = 0; s <= n; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)n);
                if (seen.Add(((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell)))) dots.Add(p);
            }
        }
        foreach (var (a, b) in roads) Line(a, b);
        // A scene without road boxes still shows the roads the routes take.
        if (roads.Count == 0)
            foreach (var r in routes)
                for (var k = 0; k + 1 < r.Points.Count; k++) Line(new(r.Points[k].X, r.Points[k].Z), new(r.Points[k + 1].X, r.Points[k + 1].Z));
        _roadDots = dots.ToArray();
        RoadCount = roads.Count;
        _roadLayer = new object();

        // This level's route as a close line of dots, each knowing how far along it lies, so the
        // way still to go is drawn brighter than the way behind.
        if (_route is null || _route.Points.Count < 2) return;
        var routeDots = new List<Vector2>();
        var along = new List<float>();
        var run = 0f;
        for (var k = 0; k + 1 < _route.Points.Count; k++)
        {
            Vector2 a = new(_route.Points[k].X, _route.Points[k].Z), b = new(_route.Points[k + 1].X, _route.Points[k + 1].Z);
            var length = Vector2.Distance(a, b);
            var n = Math.Max(1, (int)(length / (cell * 0.45f)));
            for (var s = 0; s < n; s++)
            {
                routeDots.Add(Vector2.Lerp(a, b, s / (float)n));
                along.Add(run + length * s / n);
            }
            run += length;
        }
        _routeDots = routeDots.ToArray();
        _routeDotsAlong = along.ToArray();
    }

    /// <summary>Number of road boxes the map was drawn from.</summary>
    public int RoadCount { get; private set; }

    /// <summary>
    /// The paved roads of a scene as centre lines: each road box ("Road" and a number) runs its
    /// length along its forward axis.
    /// </summary>
    public static List<(Vector2 A, Vector2 B)> RoadLines(Scene? scene)
    {
        var lines = new List<(Vector2, Vector2)>();
        if (scene is null) return lines;
        foreach (var o in scene.AllObjects())
        {
            var name = o.Name;
            if (name.Length < 6 || !name.StartsWith("Road", StringComparison.Ordinal) || !char.IsDigit(name[4]) || !name.Contains('_')) continue;
            var t = o.Transform;
            var half = t.LossyScale.Z / 2f;
            var f = t.Forward;
            var d = Vector2.Normalize(new Vector2(f.X, f.Z) + new Vector2(1e-6f, 0));
            var c = Flat(t.Position);
            lines.Add((c - d * half, c + d * half));
        }
        return lines;
    }

    /// <summary>Where a world point falls on the minimap drawn in rect <paramref name="r"/>.</summary>
    public Vector2 MapPoint(ScreenRect r, Vector3 p) => new MapFrame(r, _mapMin, _mapMax).At(p.X, p.Z);

    // The map's placing of world points in its rectangle, worked out once for all the dots of a frame.
    private readonly struct MapFrame
    {
        private readonly float _x, _y, _cx, _cz, _scale;

        public MapFrame(ScreenRect r, Vector2 min, Vector2 max)
        {
            var pad = r.Width * 0.08f;
            var span = MathF.Max(max.X - min.X, max.Y - min.Y);
            _scale = (r.Width - pad * 2) / MathF.Max(1f, span);
            var centre = (min + max) / 2f;
            _cx = centre.X;
            _cz = centre.Y;
            _x = r.X + r.Width / 2;
            _y = r.Y + r.Height / 2;
        }

        public Vector2 At(float x, float z) => new(_x + (x - _cx) * _scale, _y - (z - _cz) * _scale);
    }

    protected override void OnImmediateGui(ImmediateGui gui)
    {
        if (_vehicle is null || PlayPanel is { ActiveInHierarchy: false }) return;
        if (_gameplay is { } g && (g.LevelComplete is { ActiveInHierarchy: true } || g.StartPanel is { ActiveInHierarchy: true })) return;
        // A fail that ended play: nothing drawn over its card (after the countdown the truck still drives, and the map helps).
        if (_gameplay?.LevelFail is { ActiveInHierarchy: true } && Time.Scale < 0.5f) return;
        var ui = Context.Ui;
        var failCardUp = _gameplay?.LevelFail is { ActiveInHierarchy: true };
        if (!failCardUp && _arrowBadge is { ActiveInHierarchy: true } && ui.TryGetScreenRect(_arrowBadge, out var badge)) DrawArrow(gui, badge);
        if (_map is { ActiveInHierarchy: true } && ui.TryGetScreenRect(_map, out var map)) DrawMap(gui, map);
    }

    private static readonly float[] HeadSides = { 2.45f, -2.45f };

    private void DrawArrow(ImmediateGui gui, ScreenRect r)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var a = ArrowAngle * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var len = r.Width * 0.36f;
        var dot = r.Width * 0.085f;
        var colour = new Color(1f, 0.78f, 0.25f, 1f);
        // The shaft from behind the centre to the tip, then the two sides of the head.
        for (var s = -0.6f; s <= 1.001f; s += 0.12f) Dot(gui, c + dir * len * s, dot, colour);
        var tip = c + dir * len;
        foreach (var side in HeadSides)
        {
            var back = new Vector2(dir.X * MathF.Cos(side) - dir.Y * MathF.Sin(side), dir.X * MathF.Sin(side) + dir.Y * MathF.Cos(side));
            for (var s = 0.12f; s <= 0.62f; s += 0.12f) Dot(gui, tip + back * len * s, dot, colour);
        }
    }

    private void DrawMap(ImmediateGui gui, ScreenRect r)
    {
        if (_roadDots.Length == 0) return;
        var frame = new MapFrame(r, _mapMin, _mapMax);
        Vector2 ToMap(Vector3 p) => frame.At(p.X, p.Z);
        var road = new Color(0.72f, 0.72f, 0.66f, 0.85f);
        var size = MathF.Max(2.5f, r.Width / 60f);
        // The network never changes: it goes out as a layer, so the window can keep one picture of
        // it rather than draw every dot again. The route changes as the truck passes its dots, and
        // making its picture again that often would stall the frame, so it is drawn dot by dot.
        gui.BeginLayer(_roadLayer, 0, r.X, r.Y, r.Width, r.Height);
        foreach (var d in _roadDots) Dot(gui, frame.At(d.X, d.Y), size, road);
        gui.EndLayer();
        if (_route is not null && _routeDots.Length > 0)
        {
            var here = _route.Locate(_vehicle!.Transform.Position).Along;
            var behind = new Color(0.6f, 0.45f, 0.2f, 0.7f);
            var ahead = new Color(1f, 0.68f, 0.12f, 1f);
            for (var k = 0; k < _routeDots.Length; k++)
            {
                var isAhead = _routeDotsAlong[k] >= here;
                Dot(gui, frame.At(_routeDots[k].X, _routeDots[k].Y), isAhead ? size * 1.5f : size * 1.1f, isAhead ? ahead : behind);
            }
        }
        if (Target is { } target)
        {
            var at = ToMap(target);
            Dot(gui, at, size * 4.2f, Color.White);
            Dot(gui, at, size * 3.2f, new Color(0.9f, 0.2f, 0.15f, 1f));
        }
        var truck = _vehicle!.Transform;
        var pos = ToMap(truck.Position);
        Dot(gui, pos, size * 3.4f, new Color(0.3f, 0.85f, 1f, 1f));
        var f = truck.Forward;
        Dot(gui, pos + Vector2.Normalize(new Vector2(f.X, -f.Z) + new Vector2(1e-6f, 0)) * size * 3f, size * 1.8f, Color.White);
    }

    private static void Dot(ImmediateGui gui, Vector2 at, float size, Color colour) =>
        gui.Rect(at.X - size / 2, at.Y - size / 2, size, size, colour, size / 2);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
