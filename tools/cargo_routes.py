"""Routes of the twenty cargo levels: lane polylines with rounded turns and a speed cap on each stretch
as a driver would take them (keep right, slow into turns, stop in the loading zone, creep through
the gate). Used by tools/cargo_build.py (run that one).
"""
import math

import cargo_layout as L

TOP = 0.0           # no cap: the truck's own top speed
GATE_SPEED = 7.0    # through a base gate
LAT_ACCEL = 2.6     # m/s^2 a laden army truck takes in a turn
ARC_STEP = 2.5      # metres between arc points


def turn_speed(r):
    return round(math.sqrt(LAT_ACCEL * r), 2)


def _arc(p, d_in, d_out, r):
    """Points of a fillet of radius r between lane lines meeting at p."""
    cross = d_in[0] * d_out[1] - d_in[1] * d_out[0]
    right_turn = cross < 0  # north (0,1) to east (1,0) gives -1
    side = L.right_of(d_in) if right_turn else L.mul(L.right_of(d_in), -1)
    t1 = L.sub(p, L.mul(d_in, r))
    c = L.add(t1, L.mul(side, r))
    a0 = math.atan2(t1[1] - c[1], t1[0] - c[0])
    t2 = L.add(p, L.mul(d_out, r))
    a1 = math.atan2(t2[1] - c[1], t2[0] - c[0])
    da = (a1 - a0 + math.pi) % (2 * math.pi) - math.pi
    n = max(2, int(math.ceil(abs(da) * r / ARC_STEP)))
    return [(c[0] + r * math.cos(a0 + da * i / n), c[1] + r * math.sin(a0 + da * i / n)) for i in range(n + 1)]


def _lane_point(node, d):
    return L.add(L.NODES[node], L.mul(L.right_of(d), L.LANE))


def build(level):
    """(points [(x, z, cap)], load index, list of (node, turn 'R'/'L'/'S', heading in)) of a level."""
    stations = L.route_nodes(level)
    pose = stations[0][1]
    start, yaw = pose
    pts = [(start[0], start[1], TOP)]
    turns = []
    load_index = -1
    prev = start
    heading = L.dir_of_yaw(yaw)
    rest = stations[1:]
    for i, (kind, value) in enumerate(rest):
        if kind == "load":
            centre, d = L.PB[value]
            p = L.add(centre, L.mul(L.right_of(d), L.LANE))
            pts.append((p[0], p[1], 0.0))
            load_index = len(pts) - 1
            prev = p
            continue
        node = value
        nxt = next((v for k, v in rest[i + 1:] if k == "node"), None)
        if nxt is None:
            # The end point: drive through it.
            p = _lane_point(node, heading)
            beyond = L.add(p, L.mul(heading, 12.0))
            pts.append((p[0], p[1], GATE_SPEED))
            pts.append((beyond[0], beyond[1], GATE_SPEED))
            break
        d_out = L.unit(L.sub(L.NODES[nxt], L.NODES[node]))
        cross = heading[0] * d_out[1] - heading[1] * d_out[0]
        dot = heading[0] * d_out[0] + heading[1] * d_out[1]
        gate_like = node.startswith("G")
        cap = GATE_SPEED if gate_like else TOP
        if abs(cross) < 1e-6 and dot > 0:
            p = _lane_point(node, heading)
            pts.append((p[0], p[1], cap))
            if not gate_like:
                turns.append((node, "S", heading))
        else:
            # Lane lines of the two roads meet at the node plus both right offsets.
            corner = L.add(L.NODES[node], L.mul(L.add(L.right_of(heading), L.right_of(d_out)), L.LANE))
            right_turn = cross < 0
            r = L.TURN_R_RIGHT if right_turn else L.TURN_R_LEFT
            v = turn_speed(r)
            arc = _arc(corner, heading, d_out, r)
            # a cap holds from its point to the next: the way out of the turn is open again
            for k, q in enumerate(arc):
                pts.append((q[0], q[1], v if k < len(arc) - 1 else TOP))
            turns.append((node, "R" if right_turn else "L", heading))
        heading = d_out
    # The spur into a base: slow from 45 m before the gate.
    pts = _slow_before_gate(pts, level)
    return pts, load_index, turns


def _slow_before_gate(pts, level):
    base = L.LEVELS[level][4]
    g = L.NODES[f"G{base}"]
    out = []
    for x, z, cap in pts:
        if math.hypot(x - g[0], z - g[1]) < 45.0 and cap == TOP:
            cap = GATE_SPEED
        out.append((x, z, cap))
    # A point 45 m before the gate so the slowing starts there.
    dx, dz = L.SPUR_DIR[base]
    before = (g[0] - dx * 45.0 + L.right_of((dx, dz))[0] * L.LANE, g[1] - dz * 45.0 + L.right_of((dx, dz))[1] * L.LANE)
    for k in range(1, len(out)):
        a, b = out[k - 1], out[k]
        if _on_segment(before, a, b):
            out.insert(k, (before[0], before[1], GATE_SPEED))
            break
    return out


def _on_segment(p, a, b):
    ab = (b[0] - a[0], b[1] - a[1])
    ap = (p[0] - a[0], p[1] - a[1])
    l2 = ab[0] ** 2 + ab[1] ** 2
    if l2 < 1e-9:
        return False
    t = (ap[0] * ab[0] + ap[1] * ab[1]) / l2
    if t <= 0 or t >= 1:
        return False
    cx, cz = a[0] + ab[0] * t, a[1] + ab[1] * t
    return math.hypot(p[0] - cx, p[1] - cz) < 0.05


def route_length(pts):
    return sum(math.hypot(pts[k][0] - pts[k - 1][0], pts[k][1] - pts[k - 1][1]) for k in range(1, len(pts)))


def distance_to_route(p, pts):
    best = 1e9
    for k in range(1, len(pts)):
        a, b = pts[k - 1], pts[k]
        ab = (b[0] - a[0], b[1] - a[1])
        l2 = ab[0] ** 2 + ab[1] ** 2
        t = 0.0 if l2 < 1e-9 else max(0.0, min(1.0, ((p[0] - a[0]) * ab[0] + (p[1] - a[1]) * ab[1]) / l2))
        cx, cz = a[0] + ab[0] * t, a[1] + ab[1] * t
        best = min(best, math.hypot(p[0] - cx, p[1] - cz))
    return best


if __name__ == "__main__":
    for lv in L.LEVELS:
        pts, li, turns = build(lv)
        print(lv, round(route_length(pts)), "load at", li, "of", len(pts), [t[:2] for t in turns])
