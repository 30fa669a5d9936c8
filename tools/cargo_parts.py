"""Building blocks for the cargo level data: objects, meshes, colliders, triggers, animators, and
the models built from primitives (trucks, soldiers, trees, buildings, gates, props).

Used by tools/cargo_build.py (run that one). Conventions: positions are metres (X east, Z north),
rotations Euler degrees, yaw 0 = facing north (+Z), yaw 90 = east. Meshes carry their size as
their scale; colliders sit on unscaled objects so their Size is in metres.
"""
import json
import math


def r3(v):
    return [round(float(c), 3) for c in v]


def obj(name, components=None, children=None, pos=None, rot=None, scale=None, id=None, tag=None,
        active=True, template=None, comment=None):
    o = {}
    if template:
        o["template"] = template
    if name is not None:
        o["name"] = name
    if id:
        o["id"] = id
    if tag:
        o["tag"] = tag
    if not active:
        o["active"] = False
    if comment:
        o["comment"] = comment
    if pos is not None and any(abs(c) > 1e-9 for c in pos):
        o["position"] = r3(pos)
    if rot is not None and any(abs(c) > 1e-9 for c in rot):
        o["rotation"] = r3(rot)
    if scale is not None:
        o["scale"] = r3(scale)
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def comp(type_, enabled=True, **fields):
    c = {"type": type_}
    if not enabled:
        c["enabled"] = False
    if fields:
        c["fields"] = fields
    return c


def renderer(mesh, material):
    return comp("MeshRenderer", Mesh=mesh, Materials=[material])


def mesh(name, shape, pos, size, material, rot=None, active=True, id=None):
    """A drawn primitive of `size` metres (its scale) at `pos`."""
    return obj(name, [renderer(shape, material)], pos=pos, rot=rot, scale=size, active=active, id=id)


def box(name, pos, size, material, rot=None, **kw):
    return mesh(name, "Box", pos, size, material, rot, **kw)


def cyl(name, pos, diameter, height, material, rot=None, **kw):
    return mesh(name, "Cylinder", pos, (diameter, height, diameter), material, rot, **kw)


def sphere(name, pos, size, material, **kw):
    s = size if isinstance(size, (list, tuple)) else (size, size, size)
    return mesh(name, "Sphere", pos, s, material, **kw)


def cone(name, pos, diameter, height, material, rot=None, **kw):
    return mesh(name, "Cone", pos, (diameter, height, diameter), material, rot, **kw)


def wedge(name, pos, size, material, rot=None, **kw):
    return mesh(name, "Wedge", pos, size, material, rot, **kw)


def wheel(name, pos, diameter, width, material):
    """A wheel on an axle along X."""
    return mesh(name, "Cylinder", pos, (diameter, width, diameter), material, rot=(0, 0, 90))


def collider(size, center=(0, 0, 0), trigger=False):
    f = {"Size": r3(size)}
    if any(center):
        f["Center"] = r3(center)
    if trigger:
        f["IsTrigger"] = True
    return comp("BoxCollider", **f)


def solid(name, pos, size, material, rot=None, shape="Box", visual_size=None, extra=None, id=None, tag=None):
    """A blocking box: an unscaled object with the collider and a drawn child."""
    children = [mesh("Mesh", shape, (0, 0, 0), visual_size or size, material)]
    if extra:
        children += extra
    return obj(name, [collider(size)], children, pos=pos, rot=rot, id=id, tag=tag)


def blocker(name, pos, size, rot=None):
    """An invisible blocking box (keeps the truck out of where it has no business)."""
    return obj(name, [collider(size)], pos=pos, rot=rot)


def trigger(name, tag, pos, size, rot=None, children=None, components=None, id=None, active=True):
    """A trigger volume tagged for the mission (its box is the ground rectangle of X and Z)."""
    comps = [collider(size, trigger=True)] + (components or [])
    return obj(name, comps, children, pos=pos, rot=rot, id=id, tag=tag, active=active)


def group(name, children, pos=None, rot=None, id=None, active=True, comment=None, components=None, tag=None):
    return obj(name, components, children, pos=pos, rot=rot, id=id, active=active, comment=comment, tag=tag)


def particles(name, pos, active=True, **fields):
    return obj(name, [comp("ParticleEmitter", **fields)], pos=pos, active=active)


def key(time, target, pos, euler):
    return {"Time": time, "Target": target, "LocalPosition": r3(pos), "LocalEuler": r3(euler)}


def gate_animator(parts, open_time, default_state="", enabled=True, closing=True):
    """An animator for a gate. `parts` = [(child path, closed (pos, euler), open (pos, euler))].
    States Closed, Opening, Open, Closing switched by "DoorOpenAnim" / "DoorCloseAnim"."""
    def pose(which, t):
        return [key(t, path, poses[which][0], poses[which][1]) for path, *poses in parts]

    def clip(a, b):
        return pose(a, 0.0) + pose(b, open_time)

    states = [
        {"Name": "Closed", "Clip": pose(0, 0.0)},
        {"Name": "Opening", "Clip": clip(0, 1), "Ease": True},
        {"Name": "Open", "Clip": pose(1, 0.0)},
    ]
    transitions = [
        {"From": "Closed", "To": "Opening", "Parameter": "DoorOpenAnim", "Value": True},
        {"From": "Opening", "To": "Open"},
    ]
    if closing:
        states.append({"Name": "Closing", "Clip": clip(1, 0), "Ease": True})
        transitions += [
            {"From": "Open", "To": "Closing", "Parameter": "DoorCloseAnim", "Value": True},
            {"From": "Closing", "To": "Closed"},
            {"From": "Closing", "To": "Opening", "Parameter": "DoorOpenAnim", "Value": True},
        ]
    fields = {"States": states, "Transitions": transitions}
    if default_state:
        fields["DefaultState"] = default_state
    return comp("Animator", enabled=enabled, **fields)


def yaw_vec(yaw_deg):
    """Forward (x, z) of a yaw."""
    a = math.radians(yaw_deg)
    return math.sin(a), math.cos(a)


def local_to_world(origin, yaw_deg, local):
    """A point given in a frame at `origin` turned by `yaw_deg` (x right, z forward)."""
    fx, fz = yaw_vec(yaw_deg)
    rx, rz = fz, -fx
    x, y, z = local
    return (origin[0] + rx * x + fx * z, origin[1] + y, origin[2] + rz * x + fz * z)


def look_euler(frm, to):
    """Euler degrees (pitch, yaw, 0) of an object at `frm` facing `to` (positive pitch looks down)."""
    dx, dy, dz = to[0] - frm[0], to[1] - frm[1], to[2] - frm[2]
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = math.degrees(math.atan2(-dy, math.hypot(dx, dz)))
    return (pitch, yaw, 0)


def write_template(path, root, comment):
    with open(path, "w") as f:
        f.write(json.dumps({"comment": comment, "root": root}, indent=1))
        f.write("\n")


def write_scene(path, objects, comment):
    with open(path, "w") as f:
        f.write(json.dumps({"comment": comment, "objects": objects}, indent=1))
        f.write("\n")


def write_assets(path, entries):
    with open(path, "w") as f:
        f.write(json.dumps(entries, indent=1))
        f.write("\n")


# =============================================================================== people

def soldier(name, pos=(0, 0, 0), yaw=0.0, sitting=False, active=True, tag=None, components=None, rifle=True, id=None):
    """A soldier about 1.8 m tall, facing +Z, in the shared soldier uniform."""
    parts = []
    if sitting:
        parts += [
            box("Hips", (0, 0.55, 0.05), (0.42, 0.22, 0.45), "Soldier"),
            box("ThighL", (-0.12, 0.55, 0.32), (0.16, 0.16, 0.5), "Soldier"),
            box("ThighR", (0.12, 0.55, 0.32), (0.16, 0.16, 0.5), "Soldier"),
            box("ShinL", (-0.12, 0.28, 0.55), (0.15, 0.5, 0.15), "Soldier"),
            box("ShinR", (0.12, 0.28, 0.55), (0.15, 0.5, 0.15), "Soldier"),
            box("BootL", (-0.12, 0.05, 0.62), (0.16, 0.1, 0.28), "Boots"),
            box("BootR", (0.12, 0.05, 0.62), (0.16, 0.1, 0.28), "Boots"),
        ]
        base = 0.62
    else:
        parts += [
            box("LegL", (-0.12, 0.47, 0), (0.17, 0.82, 0.2), "Soldier"),
            box("LegR", (0.12, 0.47, 0), (0.17, 0.82, 0.2), "Soldier"),
            box("BootL", (-0.12, 0.06, 0.04), (0.18, 0.12, 0.3), "Boots"),
            box("BootR", (0.12, 0.06, 0.04), (0.18, 0.12, 0.3), "Boots"),
        ]
        base = 0.9
    parts += [
        box("Torso", (0, base + 0.33, 0), (0.46, 0.62, 0.28), "Soldier"),
        box("Vest", (0, base + 0.36, 0.02), (0.5, 0.4, 0.32), "Webbing"),
        box("ArmL", (-0.3, base + 0.3, 0.04), (0.13, 0.58, 0.16), "Soldier", rot=(-12, 0, 4)),
        box("ArmR", (0.3, base + 0.3, 0.04), (0.13, 0.58, 0.16), "Soldier", rot=(-12, 0, -4)),
        sphere("Head", (0, base + 0.78, 0.01), (0.26, 0.28, 0.26), "Skin"),
        sphere("Helmet", (0, base + 0.86, 0), (0.34, 0.22, 0.36), "Helmet"),
    ]
    if rifle:
        parts.append(box("Rifle", (0.22, base + 0.3, 0.24), (0.06, 0.1, 0.85), "Gunmetal", rot=(-25, 0, 0)))
    return obj(name, components, parts, pos=pos, rot=(0, yaw, 0), active=active, tag=tag, id=id)


# =============================================================================== trucks

# Three army trucks. The light troop truck is nimble, the troop carrier the all-rounder, the heavy
# cargo truck slow to pull away and to turn. Each is (length of the body, wheel base layout, bed).
TRUCKS = {
    1: {"name": "army truck 1", "length": 6.6, "width": 2.4, "axles": (2.05, -1.75), "wheel": 1.0,
        "bed": (4.0, -1.2), "kind": "canopy",
        "handling": {"Acceleration": 5.2, "TopSpeed": 15.5, "ReverseSpeed": 5.5, "BrakeDeceleration": 14.0, "Drag": 1.2,
                     "Grip": 9.0, "TurnRate": 58.0, "FullTurnSpeed": 4.5, "SteerResponse": 3.8},
        "mass": 6500},
    2: {"name": "army truck 2", "length": 7.2, "width": 2.5, "axles": (2.35, -1.5, -2.75), "wheel": 1.1,
        "bed": (4.4, -1.25), "kind": "benches",
        "handling": {"Acceleration": 4.5, "TopSpeed": 14.5, "ReverseSpeed": 5.0, "BrakeDeceleration": 13.0, "Drag": 1.3,
                     "Grip": 8.0, "TurnRate": 52.0, "FullTurnSpeed": 5.0, "SteerResponse": 3.5},
        "mass": 9000},
    3: {"name": "army truck 3", "length": 8.4, "width": 2.55, "axles": (2.9, -1.75, -3.05), "wheel": 1.2,
        "bed": (5.4, -1.55), "kind": "flatbed",
        "handling": {"Acceleration": 3.4, "TopSpeed": 13.0, "ReverseSpeed": 4.0, "BrakeDeceleration": 10.0, "Drag": 1.5,
                     "Grip": 7.0, "TurnRate": 44.0, "FullTurnSpeed": 5.5, "SteerResponse": 3.0},
        "mass": 16000},
}


def truck_body(variant):
    """The drawn parts of a truck variant (children of the truck object), and its bed height."""
    t = TRUCKS[variant]
    L, W, wd = t["length"], t["width"], t["wheel"]
    front = L / 2
    axle_y = wd / 2
    frame_y = wd * 0.82
    parts = [
        box("Chassis", (0, frame_y, -0.1), (W * 0.8, 0.32, L - 0.4), "TruckChassis"),
        box("Bumper", (0, frame_y, front - 0.05), (W + 0.05, 0.34, 0.22), "TruckChassis"),
    ]
    # Cab and bonnet, painted.
    cab_len, cab_h = 1.9, 1.55
    cab_z = front - 1.35 - cab_len / 2
    cab_floor = frame_y + 0.16
    parts += [
        box("Bonnet", (0, cab_floor + 0.45, front - 0.68), (W * 0.86, 0.9, 1.3), "ArmyTruck"),
        box("Grille", (0, cab_floor + 0.42, front + 0.0), (W * 0.7, 0.72, 0.06), "Grille"),
        box("Cab", (0, cab_floor + cab_h / 2, cab_z), (W, cab_h, cab_len), "ArmyTruck"),
        box("CabRoof", (0, cab_floor + cab_h + 0.05, cab_z - 0.05), (W * 0.96, 0.12, cab_len * 0.95), "TruckChassis"),
        box("Windscreen", (0, cab_floor + cab_h * 0.68, cab_z + cab_len / 2 + 0.01), (W * 0.84, cab_h * 0.42, 0.04), "Glass"),
        box("WindowL", (-W / 2 - 0.01, cab_floor + cab_h * 0.68, cab_z + 0.15), (0.04, cab_h * 0.38, cab_len * 0.5), "Glass"),
        box("WindowR", (W / 2 + 0.01, cab_floor + cab_h * 0.68, cab_z + 0.15), (0.04, cab_h * 0.38, cab_len * 0.5), "Glass"),
        box("MudguardFL", (-W / 2 + 0.2, axle_y + wd * 0.42, t["axles"][0]), (0.5, 0.1, wd * 1.15), "TruckChassis"),
        box("MudguardFR", (W / 2 - 0.2, axle_y + wd * 0.42, t["axles"][0]), (0.5, 0.1, wd * 1.15), "TruckChassis"),
        box("HeadlightL", (-W * 0.33, cab_floor + 0.62, front - 0.02), (0.32, 0.22, 0.06), "Headlight"),
        box("HeadlightR", (W * 0.33, cab_floor + 0.62, front - 0.02), (0.32, 0.22, 0.06), "Headlight"),
        obj("GlowL", [comp("Light", Type="Point", Color="#fff2cc", Intensity=0.8, Range=20, Halo=0.9)], pos=(-W * 0.33, cab_floor + 0.62, front + 0.1)),
        obj("GlowR", [comp("Light", Type="Point", Color="#fff2cc", Intensity=0.8, Range=20, Halo=0.9)], pos=(W * 0.33, cab_floor + 0.62, front + 0.1)),
        mesh("Beam", "Plane", (0, 0.12, front + 8.0), (4.6, 1, 15), "HeadlightBeam"),
        box("TailLightL", (-W * 0.42, frame_y + 0.05, -front + 0.02), (0.22, 0.14, 0.05), "TailLight"),
        box("TailLightR", (W * 0.42, frame_y + 0.05, -front + 0.02), (0.22, 0.14, 0.05), "TailLight"),
        box("Exhaust", (W / 2 - 0.1, cab_floor + cab_h, cab_z - cab_len / 2 - 0.1), (0.12, 1.2, 0.12), "Gunmetal"),
        box("Step", (-W / 2 + 0.05, frame_y - 0.15, cab_z), (0.3, 0.08, 0.8), "TruckChassis"),
        box("Spare", (W / 2 - 0.05, frame_y + 0.1, cab_z - cab_len / 2 - 0.55), (0.3, wd * 0.9, wd * 0.9), "Tyre"),
    ]
    for k, z in enumerate(t["axles"]):
        for side, x in (("L", -W / 2 + 0.25), ("R", W / 2 - 0.25)):
            parts.append(wheel(f"Wheel{k}{side}", (x, axle_y, z), wd, 0.42, "Tyre"))
            parts.append(wheel(f"Hub{k}{side}", (x + (-0.22 if side == "L" else 0.22), axle_y, z), wd * 0.5, 0.04, "TruckChassis"))

    bed_len, bed_z = t["bed"]
    bed_y = frame_y + 0.26
    parts.append(box("BedFloor", (0, bed_y, bed_z), (W, 0.14, bed_len), "ArmyTruck"))
    if t["kind"] == "flatbed":
        parts += [
            box("SideL", (-W / 2 + 0.04, bed_y + 0.22, bed_z), (0.08, 0.3, bed_len), "ArmyTruck"),
            box("SideR", (W / 2 - 0.04, bed_y + 0.22, bed_z), (0.08, 0.3, bed_len), "ArmyTruck"),
            box("Headboard", (0, bed_y + 0.75, bed_z + bed_len / 2 - 0.05), (W, 1.35, 0.1), "TruckChassis"),
            box("Stake1", (-W / 2 + 0.05, bed_y + 0.5, bed_z - bed_len / 4), (0.1, 0.9, 0.1), "TruckChassis"),
            box("Stake2", (W / 2 - 0.05, bed_y + 0.5, bed_z - bed_len / 4), (0.1, 0.9, 0.1), "TruckChassis"),
            box("Stake3", (-W / 2 + 0.05, bed_y + 0.5, bed_z + bed_len / 4), (0.1, 0.9, 0.1), "TruckChassis"),
            box("Stake4", (W / 2 - 0.05, bed_y + 0.5, bed_z + bed_len / 4), (0.1, 0.9, 0.1), "TruckChassis"),
        ]
    else:
        side_h = 0.65
        parts += [
            box("SideL", (-W / 2 + 0.04, bed_y + side_h / 2, bed_z), (0.08, side_h, bed_len), "ArmyTruck"),
            box("SideR", (W / 2 - 0.04, bed_y + side_h / 2, bed_z), (0.08, side_h, bed_len), "ArmyTruck"),
            box("Tailgate", (0, bed_y + side_h / 2, bed_z - bed_len / 2 + 0.04), (W, side_h, 0.08), "ArmyTruck"),
            box("Frontboard", (0, bed_y + side_h / 2 + 0.1, bed_z + bed_len / 2 - 0.04), (W, side_h + 0.2, 0.08), "ArmyTruck"),
            box("BenchL", (-W / 2 + 0.35, bed_y + 0.42, bed_z), (0.4, 0.08, bed_len - 0.4), "Wood"),
            box("BenchR", (W / 2 - 0.35, bed_y + 0.42, bed_z), (0.4, 0.08, bed_len - 0.4), "Wood"),
        ]
        if t["kind"] == "canopy":
            top = bed_y + 2.05
            for k, z in enumerate((bed_z - bed_len / 2 + 0.15, bed_z, bed_z + bed_len / 2 - 0.15)):
                parts += [
                    box(f"HoopL{k}", (-W / 2 + 0.05, (bed_y + top) / 2, z), (0.07, top - bed_y, 0.07), "TruckChassis"),
                    box(f"HoopR{k}", (W / 2 - 0.05, (bed_y + top) / 2, z), (0.07, top - bed_y, 0.07), "TruckChassis"),
                ]
            parts += [
                box("Canopy", (0, top, bed_z), (W + 0.08, 0.1, bed_len + 0.1), "Canvas"),
                box("CanopyFront", (0, (bed_y + top) / 2 + 0.3, bed_z + bed_len / 2), (W + 0.06, top - bed_y - 0.6, 0.06), "Canvas"),
                box("RollL", (-W / 2 - 0.02, top - 0.2, bed_z), (0.18, 0.18, bed_len), "Canvas"),
                box("RollR", (W / 2 + 0.02, top - 0.2, bed_z), (0.18, 0.18, bed_len), "Canvas"),
            ]
    return parts, bed_y


def seated_soldiers(variant, bed_y):
    """Four seated figures on the bed benches, facing across the bed, hidden until they board."""
    t = TRUCKS[variant]
    bed_len, bed_z = t["bed"]
    W = t["width"]
    seats = []
    spots = [(-1, bed_z + bed_len * 0.2), (1, bed_z + bed_len * 0.2), (-1, bed_z - bed_len * 0.2), (1, bed_z - bed_len * 0.2)]
    for k, (side, z) in enumerate(spots):
        x = side * (W / 2 - 0.35)
        seats.append(soldier(f"Seat{k + 1}", (x, bed_y - 0.15, z), yaw=-90 * side, sitting=True, active=False, rifle=k % 2 == 0))
    return seats


def cargo_loads(variant, bed_y):
    """Cargo1 ammunition crates, Cargo2 fuel drums on a pallet, Cargo3 a covered container."""
    bed_len, bed_z = TRUCKS[variant]["bed"]
    y = bed_y + 0.07
    crates = []
    for i, (x, z, h) in enumerate([(-0.6, 1.4, 0.9), (0.6, 1.4, 0.9), (-0.6, 0.2, 0.9), (0.6, 0.2, 0.9), (0, -1.0, 0.9), (-0.6, -2.0, 0.7), (0.6, -2.0, 0.7), (0, 0.8, 0.8)]):
        yy = y + h / 2 + (0.9 if i == 7 else 0)
        crates.append(box(f"Crate{i}", (x, yy, bed_z + z * bed_len / 5.4), (1.1, h, 1.05), "AmmoCrate"))
    drums = [box("Pallet", (0, y + 0.08, bed_z), (2.2, 0.16, bed_len * 0.8), "Wood")]
    k = 0
    for row in range(4):
        for col in (-0.75, 0, 0.75):
            z = bed_z - bed_len * 0.3 + row * bed_len * 0.2
            drums.append(cyl(f"Drum{k}", (col, y + 0.16 + 0.45, z), 0.62, 0.9, "FuelDrum"))
            k += 1
    container = [
        box("Container", (0, y + 1.15, bed_z - 0.1), (2.35, 2.3, bed_len - 0.5), "Container"),
        box("Tarp", (0, y + 2.35, bed_z - 0.1), (2.4, 0.1, bed_len - 0.45), "Canvas"),
        box("StrapA", (0, y + 1.2, bed_z + 1.2), (2.42, 2.42, 0.08), "Strap"),
        box("StrapB", (0, y + 1.2, bed_z - 1.4), (2.42, 2.42, 0.08), "Strap"),
    ]
    return [
        group("Cargo1", crates, active=False),
        group("Cargo2", drums, active=False),
        group("Cargo3", container, active=False),
    ]


def fireball():
    """The explosion on a mine: a ball of fire in layers and a column of smoke."""
    return group("FireBall", [
        sphere("Core", (0, 1.6, 0.5), 3.2, "Fire"),
        sphere("Flame1", (1.2, 2.6, -0.6), 2.4, "Flame"),
        sphere("Flame2", (-1.0, 2.2, 1.4), 2.0, "Flame"),
        sphere("Flame3", (0.3, 3.6, 0.2), 1.8, "Fire"),
        particles("Smoke", (0, 3, 0), Rate=30, Lifetime=3.5, Velocity=[0, 4, 0], RandomVelocity=[1.5, 1, 1.5],
                  Acceleration=[0.4, 0.5, 0], Spread=[2, 1, 2], Size=2.2, EndSize=7, Color="#ff9a3cff",
                  ColorOverLife=True, EndColor="#2a2624aa", MaxParticles=150, Seed=7),
        particles("Sparks", (0, 1.5, 0), Rate=60, Lifetime=0.9, Velocity=[0, 7, 0], RandomVelocity=[6, 4, 6],
                  Acceleration=[0, -12, 0], Spread=[1, 0.5, 1], Size=0.35, Color="#ffd27aff", Shape=1, MaxParticles=80, Seed=8),
    ], active=False)


def weather():
    """Snow and rain that ride with the truck: emitters above it, born around it in world space."""
    snow = particles("Snow", (0, 13, 10), active=False, Rate=720, Lifetime=5.0, Velocity=[0.6, -2.8, 0],
                     RandomVelocity=[0.8, 0.6, 0.8], Spread=[70, 6, 70], Size=0.16, Color="#ffffffee",
                     FadeOut=False, Shape=0, MaxParticles=3700, Prewarm=True, Seed=3)
    # born ahead of the truck, so few drops streak right across the chase camera's lens
    rain = particles("Rain", (0, 14, 24), active=False, Rate=2400, Lifetime=0.75, Velocity=[1.5, -24, 0],
                     RandomVelocity=[0.3, 2, 0.3], Spread=[56, 4, 52], Size=0.9, Color="#aebfd4aa",
                     FadeOut=False, Shape=1, MaxParticles=1900, Prewarm=True, Seed=4)
    return [snow, rain]


# =============================================================================== trees and rocks

def tree(name, pos, height, kind):
    """A low-poly tree in the shared leaf and trunk materials: a pine of stacked cones, or a
    broadleaf whose crown is two cones base to base. Cones and a box trunk keep the vertex count
    (and so the frame time) low for a valley full of them."""
    h = height
    if kind == "pine":
        return group(name, [
            box("Trunk", (0, h * 0.18, 0), (h * 0.07, h * 0.36, h * 0.07), "TreeTrunk"),
            cone("Lower", (0, h * 0.45, 0), h * 0.5, h * 0.55, "Trees"),
            cone("Upper", (0, h * 0.75, 0), h * 0.34, h * 0.45, "Trees"),
        ], pos=pos)
    return group(name, [
        box("Trunk", (0, h * 0.25, 0), (h * 0.08, h * 0.5, h * 0.08), "TreeTrunk", rot=(0, 45, 0)),
        cone("CrownTop", (0, h * 0.78, 0), h * 0.62, h * 0.36, "Trees"),
        cone("CrownBottom", (0, h * 0.51, 0), h * 0.62, h * 0.18, "Trees", rot=(180, 0, 0)),
    ], pos=pos)


def rock(name, pos, size, yaw, material="Rock"):
    """A boulder: a low, lopsided mound."""
    return mesh(name, "Cone", (pos[0], pos[1] + size * 0.22, pos[2]), (size * 1.4, size * 0.6, size), material, rot=(6, yaw, 4))


# =============================================================================== buildings and props

def barracks(name, pos, yaw, length=18.0, width=7.0, wall="Barracks", roof="RoofGreen", burnt=False):
    """A long single-storey barracks with a pitched roof, door and windows; solid."""
    h = 3.2
    roof_mat = "Burnt" if burnt else roof
    parts = [
        box("Walls", (0, h / 2, 0), (width, h, length), "Burnt" if burnt else wall),
        box("Door", (width / 2 + 0.02, 1.05, 0), (0.05, 2.1, 1.3), "Door"),
    ]
    # the wedge's ridge runs along its own X: turned a quarter, along the building
    if not burnt:
        parts.append(wedge("Roof", (0, h + 0.8, 0), (length + 0.6, 1.6, width + 0.6), roof_mat, rot=(0, 90, 0)))
    else:
        parts.append(wedge("Roof", (0, h + 0.5, length * 0.2), (length * 0.5, 1.0, width + 0.4), roof_mat, rot=(4, 90, 0)))
    for k in range(-2, 3):
        if k == 0:
            continue
        z = k * length / 5.5
        parts.append(box(f"WinE{k}", (width / 2 + 0.02, 1.8, z), (0.05, 0.9, 1.2), "Window"))
        parts.append(box(f"WinW{k}", (-width / 2 - 0.02, 1.8, z), (0.05, 0.9, 1.2), "Window"))
    return obj(name, [collider((width, 3, length))], parts, pos=pos, rot=(0, yaw, 0))


def tent(name, pos, yaw, size=(5.0, 2.6, 6.0), material="Tent"):
    w, h, l = size
    return obj(name, [collider((w, 3, l))], [
        wedge("Canvas", (0, h / 2, 0), (l, h, w), material, rot=(0, 90, 0)),
        box("Flap", (0, h * 0.35, l / 2 + 0.01), (w * 0.3, h * 0.7, 0.04), "TentDark"),
    ], pos=pos, rot=(0, yaw, 0))


def watchtower(name, pos, yaw=0.0):
    """A guard tower on four legs with a cabin and a roof; its legs block."""
    parts = []
    for k, (x, z) in enumerate([(-1.3, -1.3), (1.3, -1.3), (-1.3, 1.3), (1.3, 1.3)]):
        parts.append(box(f"Leg{k}", (x, 3, z), (0.25, 6, 0.25), "Wood"))
    parts += [
        box("Floor", (0, 6.1, 0), (3.4, 0.2, 3.4), "Wood"),
        box("Rail", (0, 6.7, 0), (3.4, 1.0, 3.4), "Sandbag"),
        box("Post1", (-1.55, 7.6, -1.55), (0.15, 1.8, 0.15), "Wood"),
        box("Post2", (1.55, 7.6, -1.55), (0.15, 1.8, 0.15), "Wood"),
        box("Post3", (-1.55, 7.6, 1.55), (0.15, 1.8, 0.15), "Wood"),
        box("Post4", (1.55, 7.6, 1.55), (0.15, 1.8, 0.15), "Wood"),
        wedge("Roof", (0, 8.9, 0), (4.0, 1.0, 4.0), "RoofGreen"),
        box("Lamp", (0, 8.3, 1.7), (0.5, 0.3, 0.3), "LampGlow"),
    ]
    return obj(name, [collider((3, 3, 3))], parts, pos=pos, rot=(0, yaw, 0))


def flagpole(name, pos, flag_mat="Flag"):
    return group(name, [
        cyl("Pole", (0, 5, 0), 0.14, 10, "Gunmetal"),
        box("Flag", (0.9, 9.2, 0), (1.8, 1.1, 0.04), flag_mat),
        box("Base", (0, 0.2, 0), (1.2, 0.4, 1.2), "Concrete"),
    ], pos=pos)


def sandbags(name, pos, yaw, length=6.0, material="Sandbag", solid_=True):
    parts = [
        box("Row1", (0, 0.3, 0), (length, 0.6, 1.0), material),
        box("Row2", (0, 0.85, 0), (length - 0.4, 0.5, 0.85), material),
    ]
    comps = [collider((length, 2, 1.0))] if solid_ else None
    return obj(name, comps, parts, pos=pos, rot=(0, yaw, 0))


def crate_stack(name, pos, yaw, n=3, material="AmmoCrate"):
    parts = []
    spots = [(0, 0, 0), (1.2, 0, 0), (0.6, 1, 0), (0, 0, 1.2), (1.2, 0, 1.2), (0.6, 1, 1.2)]
    for k in range(min(n, len(spots))):
        x, lvl, z = spots[k]
        parts.append(box(f"Crate{k}", (x - 0.6, 0.5 + lvl, z), (1.1, 1.0, 1.1), material))
    return obj(name, [collider((2.4, 2, 2.4))], parts, pos=pos, rot=(0, yaw, 0))


def drums(name, pos, n=4):
    parts = [cyl(f"Drum{k}", ((k % 2) * 0.7, 0.45, (k // 2) * 0.7), 0.6, 0.9, "FuelDrum") for k in range(n)]
    return group(name, parts, pos=pos)


def jeep(name, pos, yaw, burnt=False):
    """A parked light vehicle (solid)."""
    paint = "Burnt" if burnt else "ArmyTruck"
    parts = [
        box("Body", (0, 0.8, 0), (1.9, 0.7, 4.0), paint),
        box("Hood", (0, 1.2, 1.2), (1.8, 0.2, 1.4), paint),
        box("Screen", (0, 1.5, 0.45), (1.7, 0.6, 0.06), "Glass" if not burnt else "Burnt"),
        box("Roll", (0, 1.7, -0.8), (1.8, 0.08, 0.08), "TruckChassis"),
    ]
    for k, (x, z) in enumerate([(-0.9, 1.3), (0.9, 1.3), (-0.9, -1.3), (0.9, -1.3)]):
        parts.append(wheel(f"Wheel{k}", (x, 0.42, z), 0.84, 0.3, "Tyre"))
    return obj(name, [collider((2.0, 2, 4.1))], parts, pos=pos, rot=(0, yaw, 0 if not burnt else 6))


def parked_truck(name, pos, yaw, burnt=False):
    """A parked army truck with a canvas top (solid), simpler than the driven ones."""
    paint = "Burnt" if burnt else "ArmyTruck"
    parts = [
        box("Cab", (0, 1.5, 2.3), (2.4, 1.7, 1.9), paint),
        box("Bonnet", (0, 1.2, 3.6), (2.1, 0.9, 1.0), paint),
        box("Bed", (0, 1.3, -1.0), (2.5, 0.5, 4.4), paint),
        box("Top", (0, 2.5, -1.0), (2.5, 1.9, 4.4), "Burnt" if burnt else "Canvas"),
        box("Screen", (0, 1.9, 3.26), (2.0, 0.6, 0.04), "Glass" if not burnt else "Burnt"),
    ]
    for k, z in enumerate((2.6, -1.4, -2.6)):
        parts.append(wheel(f"WheelL{k}", (-1.0, 0.55, z), 1.1, 0.4, "Tyre"))
        parts.append(wheel(f"WheelR{k}", (1.0, 0.55, z), 1.1, 0.4, "Tyre"))
    return obj(name, [collider((2.6, 3, 7.2))], parts, pos=pos, rot=(0, yaw, 0))


def fuel_tank(name, pos, yaw):
    return obj(name, [collider((3.2, 3, 8.4))], [
        mesh("Tank", "Cylinder", (0, 1.8, 0), (3.0, 8.0, 3.0), "FuelTank", rot=(90, 0, 0)),
        box("Cradle1", (0, 0.4, -2.6), (2.6, 0.8, 0.4), "Concrete"),
        box("Cradle2", (0, 0.4, 2.6), (2.6, 0.8, 0.4), "Concrete"),
    ], pos=pos, rot=(0, yaw, 0))


def radio_mast(name, pos):
    return group(name, [
        cyl("Mast", (0, 9, 0), 0.3, 18, "Gunmetal"),
        box("Dish", (0, 14, 0.4), (1.6, 1.6, 0.2), "Concrete", rot=(15, 0, 0)),
        box("Beacon", (0, 18.2, 0), (0.4, 0.4, 0.4), "MineLight"),
        box("Hut", (1.6, 1.2, 0), (2.4, 2.4, 2.4), "Barracks"),
    ], pos=pos)


def tank_wreck(name, pos, yaw):
    """A burnt-out tank: hull, turret and a drooping barrel."""
    return obj(name, [collider((3.6, 3, 6.6))], [
        box("Hull", (0, 1.0, 0), (3.4, 1.2, 6.4), "Burnt"),
        box("TrackL", (-1.75, 0.55, 0), (0.6, 1.1, 6.6), "TruckChassis"),
        box("TrackR", (1.75, 0.55, 0), (0.6, 1.1, 6.6), "TruckChassis"),
        box("Turret", (0, 2.0, -0.4), (2.4, 0.9, 3.0), "Burnt", rot=(0, 25, 0)),
        box("Barrel", (1.2, 1.8, 2.2), (0.22, 0.22, 4.2), "Burnt", rot=(8, 25, 0)),
    ], pos=pos, rot=(0, yaw, 3))


def crater(name, pos, size=6.0):
    return group(name, [
        cyl("Scorch", (0, 0.03, 0), size, 0.04, "Scorch"),
        cyl("Pit", (0, 0.05, 0), size * 0.55, 0.04, "Crater"),
        box("Clod1", (size * 0.45, 0.15, 0.3), (0.8, 0.3, 0.6), "Dirt", rot=(0, 30, 0)),
        box("Clod2", (-size * 0.4, 0.12, -size * 0.2), (0.7, 0.25, 0.9), "Dirt", rot=(0, 70, 0)),
    ], pos=pos)


def fire(name, pos, size=1.0, smoke=True, seed=11):
    parts = [
        sphere("Flame", (0, 0.5 * size, 0), (1.4 * size, 1.2 * size, 1.4 * size), "Flame"),
        sphere("Core", (0, 0.35 * size, 0), 0.9 * size, "Fire"),
    ]
    if smoke:
        parts.append(particles("Smoke", (0, 1.5 * size, 0), Rate=6, Lifetime=7, Velocity=[0.6, 2.2, 0],
                               RandomVelocity=[0.6, 0.5, 0.6], Spread=[1.5, 0.5, 1.5], Size=2.5 * size, EndSize=9 * size,
                               Color="#3c3836cc", ColorOverLife=True, EndColor="#6a6664", MaxParticles=50, Seed=seed))
    return group(name, parts, pos=pos)


def lamp_post(name, pos, yaw=0.0):
    return group(name, [
        cyl("Pole", (0, 3.5, 0), 0.18, 7, "Gunmetal"),
        box("Arm", (0, 6.9, 0.7), (0.12, 0.12, 1.5), "Gunmetal"),
        box("Lamp", (0, 6.75, 1.35), (0.5, 0.2, 0.7), "LampGlow"),
    ], pos=pos, rot=(0, yaw, 0))


def sign(name, pos, yaw, sprite, panel="SignBlue", size=1.6, height=2.6, icon_color="#fffffffa"):
    """A road sign facing `yaw` (its face towards the driver coming the other way) with a picture."""
    return group(name, [
        cyl("Post", (0, height / 2, 0), 0.12, height, "Gunmetal"),
        box("Panel", (0, height + size / 2 - 0.1, 0), (size, size, 0.08), panel),
        obj("Icon", [comp("SpriteRenderer", Sprite=sprite, Color=icon_color, Size=[size * 0.8, size * 0.8], Unlit=False)],
            pos=(0, height + size / 2 - 0.1, 0.05), rot=(-90, 180, 0)),
    ], pos=pos, rot=(0, yaw, 0))


def warning_sign(name, pos, yaw):
    """A yellow diamond on a post with a black cross: mines ahead."""
    return group(name, [
        cyl("Post", (0, 1.0, 0), 0.08, 2.0, "Gunmetal"),
        box("Panel", (0, 2.3, 0), (0.95, 0.95, 0.06), "SignYellow", rot=(0, 0, 45)),
        obj("Icon", [comp("SpriteRenderer", Sprite="close", Color="#1b1b1bfa", Size=[0.7, 0.7])],
            pos=(0, 2.3, 0.04), rot=(-90, 180, 0)),
    ], pos=pos, rot=(0, yaw, 0))


def mine(name, pos):
    """A landmine half dug in, tagged "bomb"; touching it ends the run."""
    return obj(name, [collider((1.1, 2, 1.1), trigger=True)], [
        cyl("Case", (0, 0.08, 0), 0.8, 0.16, "Mine"),
        cyl("Fuse", (0, 0.19, 0), 0.22, 0.08, "MineLight"),
        cyl("Dirt", (0, 0.02, 0), 1.2, 0.04, "Dirt"),
    ], pos=pos, tag="bomb")


def barrier_block(name, pos, yaw, length=3.0):
    """A concrete road barrier with hazard stripes."""
    return obj(name, [collider((length, 2, 0.9))], [
        box("Base", (0, 0.25, 0), (length, 0.5, 0.9), "Concrete"),
        box("Top", (0, 0.75, 0), (length, 0.55, 0.45), "Hazard"),
    ], pos=pos, rot=(0, yaw, 0))
