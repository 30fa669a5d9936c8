"""Building blocks for the cargo level data: objects, meshes, colliders, triggers, animators.

Used by tools/cargo_build.py (run that one). Conventions: positions are world metres (X east,
Z north), rotations Euler degrees, yaw 0 = facing north. Meshes carry their scale; colliders sit
on unscaled objects so their Size is in metres whatever the physics does with scale.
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


def trigger(name, tag, pos, size, rot=None, children=None, components=None, id=None, active=True):
    """A trigger volume tagged for the mission (its box is the ground rectangle of X and Z)."""
    comps = [collider(size, trigger=True)] + (components or [])
    return obj(name, comps, children, pos=pos, rot=rot, id=id, tag=tag, active=active)


def group(name, children, pos=None, rot=None, id=None, active=True, comment=None, components=None):
    return obj(name, components, children, pos=pos, rot=rot, id=id, active=active, comment=comment)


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
