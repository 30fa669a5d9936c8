"""The cargo world's layout: road network, bases, loading zones, start points and the routes a
driver follows in each of the twenty levels. Pure numbers; the other cargo_* modules turn it into
scene and template data. Used by tools/cargo_build.py (run that one).

A square ring road with a centre cross, D metres from the centre to each side; a spur from each
ring corner (a pinwheel) leads to a walled base. Traffic keeps to the right.
"""
import math

D = 200.0            # centre to ring side
ROAD_W = 10.0        # paved width
LANE = 2.5           # lane centre from the road's centre line
SPUR = 70.0          # ring corner to gate
BASE = 80.0          # base compound side
END_IN = 35.0        # gate to end point centre
TURN_R_RIGHT = 12.0  # lane radius of a right turn
TURN_R_LEFT = 17.0   # lane radius of a left turn
PB_AFTER = 50.0      # ring corner to loading zone centre
BLOCK_AFTER = 25.0   # mid-side junction to a road block

NODES = {
    "C1": (-D, D), "C2": (D, D), "C3": (D, -D), "C4": (-D, -D),
    "N": (0.0, D), "E": (D, 0.0), "S": (0.0, -D), "W": (-D, 0.0), "O": (0.0, 0.0),
}

# Unit directions (x, z) of the spur at each corner, and the base number there.
SPUR_DIR = {1: (-1.0, 0.0), 2: (0.0, 1.0), 3: (1.0, 0.0), 4: (0.0, -1.0)}
CORNER = {1: "C1", 2: "C2", 3: "C3", 4: "C4"}

for n, (dx, dz) in SPUR_DIR.items():
    cx, cz = NODES[CORNER[n]]
    NODES[f"G{n}"] = (cx + dx * SPUR, cz + dz * SPUR)                       # gate
    NODES[f"E{n}"] = (cx + dx * (SPUR + END_IN), cz + dz * (SPUR + END_IN))  # end point

EDGES = [
    ("C1", "N"), ("N", "C2"), ("C2", "E"), ("E", "C3"), ("C3", "S"), ("S", "C4"), ("C4", "W"), ("W", "C1"),
    ("N", "O"), ("E", "O"), ("S", "O"), ("W", "O"),
    ("C1", "G1"), ("C2", "G2"), ("C3", "G3"), ("C4", "G4"),
]

JUNCTIONS = ["C1", "C2", "C3", "C4", "N", "E", "S", "W", "O"]


def sub(a, b):
    return (a[0] - b[0], a[1] - b[1])


def add(a, b):
    return (a[0] + b[0], a[1] + b[1])


def mul(a, k):
    return (a[0] * k, a[1] * k)


def length(a):
    return math.hypot(a[0], a[1])


def unit(a):
    n = length(a)
    return (a[0] / n, a[1] / n)


def right_of(d):
    """Right-hand side of a heading (x, z) in our left-handed world: north -> east."""
    return (d[1], -d[0])


def yaw_of(d):
    return math.degrees(math.atan2(d[0], d[1])) % 360.0


def dir_of_yaw(yaw):
    a = math.radians(yaw)
    return (math.sin(a), math.cos(a))


# ---------------------------------------------------------------- loading zones and start points

def _along(node, d, dist, lane=0.0):
    p = add(NODES[node], mul(d, dist))
    return add(p, mul(right_of(d), lane))


# Loading zone n: PB_AFTER metres after corner n, on the ring side a driver takes when turning
# right at the corner coming from start point n-1. (centre, heading)
PB_HEADING = {1: (1.0, 0.0), 2: (0.0, -1.0), 3: (-1.0, 0.0), 4: (0.0, 1.0)}
PB = {n: (_along(CORNER[n], PB_HEADING[n], PB_AFTER), PB_HEADING[n]) for n in (1, 2, 3, 4)}

# Start point k heads towards corner k+1 on the side before it, 110 m out.
START_HEADING = {0: (0.0, 1.0), 1: (1.0, 0.0), 2: (0.0, -1.0), 3: (-1.0, 0.0)}
START_BEFORE = 110.0
STARTS = {}
for k, d in START_HEADING.items():
    corner = NODES[CORNER[k + 1]]
    p = add(sub(corner, mul(d, START_BEFORE)), mul(right_of(d), LANE))
    STARTS[k] = (p, yaw_of(d))

# Level 1 keeps the truck where the scene puts it: on spur 1, heading out of base 1.
SCENE_START = (add(add(NODES["C1"], (-32.0, 0.0)), mul(right_of((1.0, 0.0)), LANE)), 90.0)

# Road blocks (centre, across-road heading) by the resources template that places them.
BLOCKS = {
    "top": (add(NODES["N"], (BLOCK_AFTER, 0.0)), (1.0, 0.0)),
    "bottom": (add(NODES["S"], (-BLOCK_AFTER, 0.0)), (-1.0, 0.0)),
    "west": (add(NODES["W"], (0.0, BLOCK_AFTER)), (0.0, 1.0)),
}

CHECKPOST = ((0.0, D / 2), (0.0, 1.0))

LAKE = ((55.0, 16.0), (145.0, 72.0))          # (min x, min z), (max x, max z)
QUARRY = ((-72.0, -145.0), (-16.0, -58.0))

# ---------------------------------------------------------------- the level table

LEVELS = {
    # level: (variant, kind, start index or None, loading zone, end base, resources, turn set, time)
    1: (2, "soldiers", None, 1, 2, "Level1Resources", 1, 200),
    2: (2, "soldiers", 1, 2, 1, "Level1Resources", 2, 200),
    3: (3, "cargo1", 2, 3, 4, "Level3Resources", 1, 200),
    4: (2, "soldiers", 3, 4, 3, "Level3Resources", 2, 200),
    5: (3, "cargo3", 0, 1, 4, "Level5Resources", 2, 200),
    6: (1, "soldiers", 3, 4, 1, "Level5Resources", 1, 180),
    7: (2, "soldiers", 3, 4, 2, "Level7Resources", 2, 180),
    8: (2, "soldiers", 0, 1, 3, "Level8Resources", 1, 180),
    9: (3, "cargo2", 0, 1, 2, "Level1Resources", 1, 180),
    10: (1, "soldiers", 1, 2, 4, "Level7Resources", 1, 180),
    11: (1, "soldiers", 2, 3, 1, "Level11Resources", 1, 180),
    12: (2, "soldiers", 0, 1, 3, "Level11Resources", 2, 180),
    13: (2, "soldiers", 0, 1, 2, "Level1Resources", 1, 180),
    14: (3, "cargo1", 1, 2, 1, "Level1Resources", 2, 180),
    15: (3, "cargo2", 3, 4, 2, "Level7Resources", 2, 180),
    16: (3, "cargo3", 1, 2, 4, "Level7Resources", 1, 180),
    17: (1, "soldiers", 1, 2, 1, "Level17Resources", 1, 160),
    18: (2, "soldiers", 0, 1, 2, "Level17Resources", 2, 160),
    19: (3, "cargo2", 3, 4, 1, "Level19Resources", 2, 160),
    20: (3, "cargo3", 0, 1, 4, "Level19Resources", 1, 160),
}

CHECKPOST_LEVELS = {6, 11, 12, 17, 18}

RESOURCE_BLOCKS = {
    "Level1Resources": ["top"], "Level17Resources": ["top"],
    "Level3Resources": ["bottom"],
    "Level5Resources": ["west"], "Level19Resources": ["west"],
    "Level7Resources": [], "Level8Resources": [], "Level11Resources": [],
}

# The way from each loading zone to each base: the junctions passed (the zone lies just after
# its corner, so the first junction is the next mid-side one).
LEGS = {
    (1, 2): ["N", "O", "E", "C2"],   # top road blocked east of N
    (1, 3): ["N", "O", "S", "C3"],
    (1, 4): ["N", "O", "W", "C4"],
    (2, 1): ["E", "O", "N", "C1"],
    (2, 4): ["E", "O", "W", "C4"],
    (3, 1): ["S", "O", "N", "C1"],
    (3, 4): ["S", "O", "W", "C4"],   # bottom road blocked west of S
    (4, 1): ["W", "O", "N", "C1"],   # west road blocked north of W
    (4, 2): ["W", "O", "E", "C2"],
    (4, 3): ["W", "O", "S", "C3"],
}


def route_nodes(level):
    """The stations of a level's route: ("start", pose), then node names, "PB", the gate and end."""
    _, _, start, pb, base, *_ = LEVELS[level]
    stations = []
    if start is None:
        stations.append(("pose", SCENE_START))
        stations.append(("node", "C1"))
    else:
        stations.append(("pose", STARTS[start]))
        stations.append(("node", CORNER[pb]))
    stations.append(("load", pb))
    for n in LEGS[(pb, base)]:
        stations.append(("node", n))
    stations.append(("node", f"G{base}"))
    stations.append(("node", f"E{base}"))
    return stations
