#!/usr/bin/env python3
"""Writes the cargo missions of Classic mode: the "GamePlay" scene, its level templates under
assets/templates/cargo/, the textures and materials (assets/textures.cargo.json,
assets/materials.cargo.json) and the autopilot routes of the twenty levels.

Rerun after editing:   python3 tools/cargo_build.py
Layout numbers: tools/cargo_layout.py. Models: tools/cargo_parts.py. Routes: tools/cargo_routes.py.

One terrain and one road network serve all twenty levels: a square ring road with a centre cross
and a spur from each ring corner to a walled base. What differs per level comes in templates the
level row of Gameplay creates: the bases it needs, its loading zone, its end point inside a base,
its resources (road blocks that force the long way round, mines, game-over zones, wrecks), the
turn signs and turn triggers, and the checkpost.
"""
import math
import os
import random
import sys

sys.path.insert(0, os.path.dirname(__file__))
import cargo_layout as L
import cargo_routes as R
from cargo_parts import *  # noqa: F401,F403 (the model vocabulary)
import cargo_parts as P

HERE = os.path.dirname(os.path.abspath(__file__))
ASSETS = os.path.join(HERE, "..", "assets")
TEMPLATES = os.path.join(ASSETS, "templates", "cargo")

NUMBER_WORD = {1: "One", 2: "Two", 3: "Three", 4: "Four"}
HEADING_YAW = {n: L.yaw_of(d) for n, d in L.SPUR_DIR.items()}

# ============================================================================================ assets

# Textures are painted the first time they are drawn, so a base coming into view paints its
# walls then: everything that can appear mid-level is kept at 128 pixels to keep that quick.
TEXTURES = {
    # ground
    "cargo-ground-grass": {"recipe": "grass", "color": "#2c4322", "color2": "#394f28", "dry": "#4d4f31", "size": 256, "seed": 5},
    "cargo-ground-rocky": {"recipe": "grass", "color": "#66763f", "color2": "#8b8d72", "dry": "#aaa496", "size": 256, "seed": 9},
    "cargo-ground-rock": {"recipe": "rock", "color": "#8b857a", "size": 256, "seed": 2},
    "cargo-ground-snow": {"recipe": "snow", "color": "#f1f5f9", "shadow": "#c3d0de", "size": 256, "seed": 4},
    "cargo-ground-snowrock": {"recipe": "rock", "color": "#b9bec4", "size": 256, "seed": 6},
    # trees
    "cargo-leaves": {"recipe": "leaves", "color": "#2f5a26", "size": 128, "seed": 1},
    "cargo-leaves-green": {"recipe": "leaves", "color": "#3f7a2b", "size": 128, "seed": 2},
    "cargo-leaves-snow": {"recipe": "leaves", "color": "#2d4d2a", "snowy": True, "size": 128, "seed": 3},
    "cargo-bark": {"recipe": "bark", "color": "#5b4430", "size": 128, "seed": 1},
    "cargo-bark-snow": {"recipe": "bark", "color": "#7d7470", "size": 128, "seed": 2},
    # truck paint, one per garage vehicle
    "cargo-paint-woodland": {"recipe": "camouflage", "palette": "woodland", "size": 256, "seed": 11},
    "cargo-paint-desert": {"recipe": "camouflage", "palette": "desert", "size": 256, "seed": 12},
    "cargo-paint-snow": {"recipe": "camouflage", "palette": "snow", "size": 256, "seed": 13},
    "cargo-paint-navy": {"recipe": "camouflage", "palette": "navy", "size": 256, "seed": 14},
    "cargo-paint-redbrown": {"recipe": "camouflage", "palette": "redbrown", "size": 256, "seed": 15},
    # uniforms
    "cargo-uniform-green": {"recipe": "camouflage", "palette": "woodland", "scale": 2, "size": 128, "seed": 21},
    "cargo-uniform-brown": {"recipe": "camouflage", "palette": "desert", "scale": 2, "size": 128, "seed": 22},
    # roads and built things
    "cargo-road": {"recipe": "asphalt", "markings": "both", "size": 256, "seed": 3},
    "cargo-road-plain": {"recipe": "asphalt", "markings": "none", "size": 256, "seed": 4},
    "cargo-concrete": {"recipe": "concrete", "size": 128, "seed": 1},
    "cargo-wall": {"recipe": "wall", "color": "#9a9788", "size": 128, "seed": 2},
    "cargo-brick": {"recipe": "brick", "size": 128, "seed": 3},
    "cargo-sandbag": {"recipe": "sand", "color": "#b5a27a", "size": 128, "seed": 4},
    "cargo-metal": {"recipe": "metal", "color": "#59623f", "panels": True, "size": 128, "seed": 5},
    "cargo-metal-grey": {"recipe": "metal", "color": "#6d7074", "panels": True, "size": 128, "seed": 6},
    "cargo-container": {"recipe": "metal", "color": "#4a5a34", "panels": True, "size": 128, "seed": 7},
    "cargo-wood": {"recipe": "wood", "color": "#8a6a45", "size": 128, "seed": 8},
    "cargo-crate": {"recipe": "wood", "color": "#6f6a3c", "planks": 4, "size": 128, "seed": 9},
    "cargo-dirt": {"recipe": "dirt", "color": "#6a5842", "size": 128, "seed": 10},
    "cargo-water": {"recipe": "water", "color": "#24566e", "color2": "#3f8aa6", "size": 256, "seed": 11},
    "cargo-hazard": {"recipe": "stripes", "color": "#f2c200", "color2": "#1b1b1b", "count": 6, "angle": 45, "size": 128},
    "cargo-redwhite": {"recipe": "stripes", "color": "#d8332a", "color2": "#f2f2f2", "count": 5, "angle": 90, "size": 128},
    "cargo-bay": {"recipe": "stripes", "color": "#e0b21c", "color2": "#3c3e42", "count": 8, "angle": 45, "size": 128},
    "cargo-finish": {"recipe": "checker", "color": "#f2f2f2", "color2": "#1e1e1e", "cells": 8, "size": 128},
    "cargo-canvas": {"recipe": "solid", "color": "#6b6a45", "grain": 0.12, "size": 64},
    "cargo-tent": {"recipe": "solid", "color": "#6e7348", "grain": 0.1, "size": 64},
    "cargo-burnt": {"recipe": "solid", "color": "#2a2624", "grain": 0.35, "size": 64},
    "cargo-mountain": {"recipe": "rock", "color": "#7a7468", "size": 256, "seed": 31},
    # headlight pool on the road: bright by the bumper, gone at its far end
    "cargo-beam": {"recipe": "gradient", "top": "#fff4d000", "bottom": "#fff4d050", "size": 64},
}

def mat(color="#ffffff", texture=None, tiling=None, unlit=None, emission=None):
    m = {"color": color}
    if texture:
        m["texture"] = texture
    if tiling is not None:
        m["tiling"] = tiling
    if unlit is not None:
        m["unlit"] = unlit
    if emission:
        m["emission"] = emission
    return m

MATERIALS = {
    # shared, retextured by the level set-up and themes
    "ArmyTruck": mat(texture="cargo-paint-woodland", tiling=0.5),
    "Trees": mat(texture="cargo-leaves"),
    "TreeTrunk": mat(texture="cargo-bark"),
    "Soldier": mat(texture="cargo-uniform-green"),
    # skies: colour overhead, emission at the horizon
    "DaySky": mat("#3f7fc4", emission="#cfe2ee"),
    "SnowSky": mat("#9aa6b2", emission="#e9edf1"),
    "RainySky": mat("#262b31", emission="#58616b"),
    "NightSky": mat("#03060f", emission="#16203a"),
    # truck parts
    "TruckChassis": mat("#2c2f2a", "cargo-metal-grey"),
    "Tyre": mat("#1b1b1b"),
    "Grille": mat("#1f221d", "cargo-metal-grey"),
    "Glass": mat("#2d3c4a", emission="#0b1218"),
    "Headlight": mat("#fff6d8", unlit=True),
    "TailLight": mat("#d8261c", emission="#7a0c06"),
    "Canvas": mat("#ffffff", "cargo-canvas"),
    "Wood": mat("#ffffff", "cargo-wood"),
    "AmmoCrate": mat("#ffffff", "cargo-crate"),
    "FuelDrum": mat("#8c2a1e", "cargo-metal-grey"),
    "Container": mat("#ffffff", "cargo-container"),
    "Strap": mat("#d9a520"),
    "FuelTank": mat("#c9c4b4", "cargo-metal-grey"),
    "Gunmetal": mat("#33363a"),
    # people
    "Skin": mat("#c8946a"),
    "Helmet": mat("#4d5a33", "cargo-metal"),
    "Webbing": mat("#3c4427"),
    "Boots": mat("#1d1a17"),
    # roads and ground things
    "Road": mat("#ffffff", "cargo-road"),
    "RoadPlain": mat("#ffffff", "cargo-road-plain"),
    "Concrete": mat("#ffffff", "cargo-concrete"),
    "Wall": mat("#ffffff", "cargo-wall"),
    "Barracks": mat("#c9c0a4", "cargo-concrete"),
    "Brick": mat("#ffffff", "cargo-brick"),
    "RoofGreen": mat("#ffffff", "cargo-metal"),
    "RoofRed": mat("#8a3a2a", "cargo-metal-grey"),
    "Door": mat("#3f3a30", "cargo-wood"),
    "Window": mat("#24303a", emission="#1e2a20"),
    "GateMetal": mat("#ffffff", "cargo-metal"),
    "Sandbag": mat("#ffffff", "cargo-sandbag"),
    "Tent": mat("#ffffff", "cargo-tent"),
    "TentDark": mat("#2e3220"),
    "Flag": mat("#c43a2a", emission="#200a06"),
    "FlagGreen": mat("#3c7a33", emission="#0a1a08"),
    "Hazard": mat("#ffffff", "cargo-hazard"),
    "BarrierStripes": mat("#ffffff", "cargo-redwhite"),
    "LoadingBay": mat("#ffffff", "cargo-bay"),
    "BayLine": mat("#f2c230", emission="#302408"),
    "Finish": mat("#ffffff", "cargo-finish", emission="#101010"),
    "FinishGlow": mat("#6cff6a", unlit=True),
    "Water": mat("#ffffffd8", "cargo-water", tiling=1.0),
    "Rock": mat("#ffffff", "cargo-ground-rock"),
    "Mountain": mat("#bdb6aa", "cargo-mountain"),
    "SnowCap": mat("#ffffff", "cargo-ground-snow"),
    "Dirt": mat("#ffffff", "cargo-dirt"),
    "Crater": mat("#2a241e"),
    "Scorch": mat("#3a3430"),
    "Burnt": mat("#ffffff", "cargo-burnt"),
    "Fire": mat("#ffd36a", unlit=True),
    "Flame": mat("#ff7a1ccc", unlit=True),
    "Mine": mat("#3a3f2a", "cargo-metal"),
    "MineLight": mat("#ff2a1a", unlit=True),
    "SignBlue": mat("#1f56a8", emission="#06142a"),
    "SignRed": mat("#c8261c", emission="#2a0604"),
    "SignYellow": mat("#f2c200", emission="#2a2000"),
    "LampGlow": mat("#fff2c0", unlit=True),
    "Reflector": mat("#e8e8e8", emission="#6a6a60"),
    "ReflectorRed": mat("#d8d8d8", emission="#703018"),
    "HeadlightBeam": mat("#fffffffa", "cargo-beam", tiling=0.3, unlit=True),
    "HeliBody": mat("#ffffff", "cargo-paint-woodland", tiling=0.5),
    "Rotor": mat("#1e2022"),
    "HeliBeam": mat("#fff3b02e", unlit=True),
    "Searchlight": mat("#fff8d8", unlit=True),
    "Snowdrift": mat("#ffffff", "cargo-ground-snow"),
}

# ============================================================================================ roads

ROAD_Y = 0.05
JUNCTION_R = 13.0       # paved disc at every junction, wide enough for the truck's turning line
ROAD_THICK = 0.1


def road_segments():
    """Centre lines of every road: the ring, the cross, and each spur up to the end of the base lane."""
    segs = []
    for a, b in L.EDGES:
        pa, pb = L.NODES[a], L.NODES[b]
        if b.startswith("G"):
            n = int(b[1])
            dx, dz = L.SPUR_DIR[n]
            pb = (pa[0] + dx * (L.SPUR + L.END_IN + 18), pa[1] + dz * (L.SPUR + L.END_IN + 18))
        segs.append((a, b, pa, pb))
    return segs


def dist_point_seg(p, a, b):
    ab = (b[0] - a[0], b[1] - a[1])
    l2 = ab[0] ** 2 + ab[1] ** 2
    t = 0.0 if l2 < 1e-9 else max(0.0, min(1.0, ((p[0] - a[0]) * ab[0] + (p[1] - a[1]) * ab[1]) / l2))
    return math.hypot(p[0] - a[0] - ab[0] * t, p[1] - a[1] - ab[1] * t)


def dist_to_roads(p):
    return min(dist_point_seg(p, a, b) for _, _, a, b in road_segments())


def road_objects():
    """The paved network: one long box per road (trimmed at the junction discs) and the discs."""
    parts = []
    for k, (a, b, pa, pb) in enumerate(road_segments()):
        d = L.unit(L.sub(pb, pa))
        start = L.add(pa, L.mul(d, JUNCTION_R - 1.0))
        end = pb if b.startswith("G") else L.sub(pb, L.mul(d, JUNCTION_R - 1.0))
        length = L.length(L.sub(end, start))
        mid = L.mul(L.add(start, end), 0.5)
        parts.append(box(f"Road{k}_{a}{b}", (mid[0], ROAD_Y, mid[1]), (L.ROAD_W, ROAD_THICK, length), "Road", rot=(0, L.yaw_of(d), 0)))
        # a kerb of packed gravel on each side
        for side in (-1, 1):
            off = L.mul(L.right_of(d), side * (L.ROAD_W / 2 + 0.6))
            parts.append(box(f"Verge{k}{'LR'[side > 0]}", (mid[0] + off[0], 0.02, mid[1] + off[1]), (1.2, 0.04, length), "Dirt", rot=(0, L.yaw_of(d), 0)))
    for n in L.JUNCTIONS:
        x, z = L.NODES[n]
        parts.append(cyl(f"Junction{n}", (x, ROAD_Y + 0.01, z), JUNCTION_R * 2, ROAD_THICK, "RoadPlain"))
    # each spur ends in a striped barrier: inside the base's yard when the level has the base,
    # out in the field when it does not
    for n, (dx, dz) in L.SPUR_DIR.items():
        c = L.NODES[L.CORNER[n]]
        end = L.add(c, L.mul((dx, dz), L.SPUR + L.END_IN + 18))
        parts.append(obj(f"RoadEnd{n}", [collider((L.ROAD_W + 1, 3, 1.0))], [
            box("Rail", (0, 0.9, 0), (L.ROAD_W + 1, 0.5, 0.2), "BarrierStripes"),
            box("PostL", (-L.ROAD_W / 2, 0.5, 0), (0.25, 1.0, 0.25), "Gunmetal"),
            box("PostR", (L.ROAD_W / 2, 0.5, 0), (0.25, 1.0, 0.25), "Gunmetal"),
        ], pos=(end[0], 0, end[1]), rot=(0, L.yaw_of((dx, dz)), 0)))
    return parts


def lamps():
    """Lamps at the junctions and reflector posts along the verges: they glow, which is what the
    night levels are read by."""
    out = []
    for n in L.JUNCTIONS:
        x, z = L.NODES[n]
        for k, (dx, dz) in enumerate([(1, 1), (-1, -1)]):
            out.append(lamp_post(f"Lamp{n}{k}", (x + dx * (JUNCTION_R + 2), 0, z + dz * (JUNCTION_R + 2)), yaw=math.degrees(math.atan2(-dx, -dz))))
    k = 0
    for a, b, pa, pb in road_segments():
        d = L.unit(L.sub(pb, pa))
        length = L.length(L.sub(pb, pa))
        for t in frange(JUNCTION_R + 12, length - JUNCTION_R - 6, 36):
            for side in (-1, 1):
                p = L.add(L.add(pa, L.mul(d, t + (9 if side > 0 else 0))), L.mul(L.right_of(d), side * (L.ROAD_W / 2 + 1.4)))
                if b.startswith("G") and t > L.SPUR - 8:
                    continue
                out.append(box(f"Reflector{k}", (p[0], 0.55, p[1]), (0.14, 1.1, 0.14), "Reflector" if side > 0 else "ReflectorRed"))
                k += 1
    return out

# ============================================================================================ terrain

TERRAIN_HALF = 720.0
TERRAIN_SIZE = (2 * TERRAIN_HALF, 9.0, 2 * TERRAIN_HALF)

LAKE_WATER_Y = -0.7
QUARRY_Y = -9.0


def base_rect(n, margin=0.0):
    """(min x, min z, max x, max z) of base n's compound."""
    g = L.NODES[f"G{n}"]
    yaw = HEADING_YAW[n]
    corners = [P.local_to_world((g[0], 0, g[1]), yaw, (sx * (L.BASE / 2 + margin), 0, sz)) for sx in (-1, 1) for sz in (-margin, L.BASE + margin)]
    xs = [c[0] for c in corners]
    zs = [c[2] for c in corners]
    return min(xs), min(zs), max(xs), max(zs)


def in_rect(p, r, margin=0.0):
    return r[0] - margin <= p[0] <= r[2] + margin and r[1] - margin <= p[1] <= r[3] + margin


def lake_rect():
    (x0, z0), (x1, z1) = L.LAKE
    return (x0, z0, x1, z1)


def quarry_rect():
    (x0, z0), (x1, z1) = L.QUARRY
    return (x0, z0, x1, z1)


def flatten_paths():
    paths = []
    for _, _, a, b in road_segments():
        paths.append([[a[0], 0, a[1]], [b[0], 0, b[1]]])
    # base compounds: rows across the yard
    for n in (1, 2, 3, 4):
        x0, z0, x1, z1 = base_rect(n, margin=4)
        if x1 - x0 > z1 - z0:
            for z in frange(z0 + 6, z1 - 6, 14):
                paths.append([[x0, 0, z], [x1, 0, z]])
        else:
            for x in frange(x0 + 6, x1 - 6, 14):
                paths.append([[x, 0, z0], [x, 0, z1]])
    # loading zone yards beside the road
    for n in (1, 2, 3, 4):
        c, d = L.PB[n]
        for along in (-10, 6):
            p = L.add(L.add(c, L.mul(L.right_of(d), 15)), L.mul(d, along))
            paths.append([[p[0], 0, p[1]]])
    # checkpost booth
    cx, cz = L.CHECKPOST[0]
    paths.append([[cx + 11, 0, cz]])
    # the lake bed and the quarry pit
    x0, z0, x1, z1 = lake_rect()
    for z in frange(z0 + 10, z1 - 8, 10):
        paths.append([[x0 + 10, -2.6, z], [x1 - 10, -2.6, z]])
    x0, z0, x1, z1 = quarry_rect()
    for x in frange(x0 + 10, x1 - 9, 9):
        paths.append([[x, QUARRY_Y, z0 + 9], [x, QUARRY_Y, z1 - 9]])
    return paths


def frange(a, b, step):
    out = []
    v = a
    while v <= b + 1e-6:
        out.append(round(v, 2))
        v += step
    return out

# ============================================================================================ scenery (scene)

def scenery():
    parts = []
    # the lake: water over the pressed-down bed; the shore is wherever the ground rises above it
    x0, z0, x1, z1 = lake_rect()
    parts.append(box("LakeWater", ((x0 + x1) / 2, LAKE_WATER_Y, (z0 + z1) / 2), (x1 - x0 + 16, 0.05, z1 - z0 + 16), "Water"))
    for k, (x, z, s) in enumerate([(x0 + 6, z1 + 2, 4), (x1 + 3, z0 + 10, 5), (x0 + 30, z1 + 5, 3)]):
        parts.append(rock(f"LakeRock{k}", (x, 0, z), s, k * 40))
    # the quarry: a pit behind a broken guard rail, rocks on its slopes
    x0, z0, x1, z1 = quarry_rect()
    for k, z in enumerate(frange(z0 + 4, z1 - 4, 8)):
        if k % 4 == 2:
            continue  # a gap where someone went through
        parts.append(box(f"QuarryRail{k}", (x1 + 4.2, 0.6, z), (0.12, 0.35, 7.6), "BarrierStripes"))
        parts.append(box(f"QuarryPost{k}", (x1 + 4.2, 0.4, z - 3.8), (0.15, 0.8, 0.15), "Gunmetal"))
    rng = random.Random(41)
    for k in range(14):
        x = rng.uniform(x0 + 2, x1 - 2)
        z = rng.uniform(z0 + 2, z1 - 2)
        parts.append(rock(f"QuarryRock{k}", (x, QUARRY_Y + 1.5, z), rng.uniform(3, 7), rng.uniform(0, 180)))
    # mountains all round the valley
    for k in range(18):
        a = 2 * math.pi * k / 18 + 0.13
        r = 640 + 40 * math.sin(k * 2.3)
        h = 150 + 60 * math.sin(k * 1.7 + 0.5)
        w = 300 + 60 * math.cos(k * 1.3)
        x, z = r * math.sin(a), r * math.cos(a)
        parts.append(cone(f"Mountain{k}", (x, h / 2 - 6, z), w, h, "Mountain", rot=(0, k * 37, 0)))
        parts.append(cone(f"SnowCap{k}", (x, h - 6 - h * 0.21, z), w * 0.43, h * 0.43, "SnowCap", rot=(0, k * 37, 0)))
    return parts

# ============================================================================================ bases

def base_template(n, war=False, snow=False):
    """Base n: a walled compound past the gate at the end of its spur. Local frame: the gate at the
    origin, +Z into the base. The gate "Gate"/"Gate2".. swings two leaves inwards; its approach
    trigger "Door".."Door4" covers the road outside and the first metres inside."""
    W = L.BASE
    wall_h = 3.6
    parts = []
    gap = 6.0
    # walls, solid; the war-torn ones have breaches stopped up with rubble (still solid)
    def wall(name, pos, length, yaw):
        parts.append(solid(name, pos, (length, wall_h, 0.8), "Wall", rot=(0, yaw, 0), visual_size=(length, wall_h, 0.8)))
    seg = W / 2 - gap
    if not war:
        wall("WallFrontL", (-(gap + seg / 2), wall_h / 2, 0), seg, 0)
        wall("WallFrontR", ((gap + seg / 2), wall_h / 2, 0), seg, 0)
        wall("WallBack", (0, wall_h / 2, W), W, 0)
        wall("WallLeft", (-W / 2, wall_h / 2, W / 2), W, 90)
        wall("WallRight", (W / 2, wall_h / 2, W / 2), W, 90)
    else:
        wall("WallFrontL", (-(gap + seg / 2), wall_h / 2, 0), seg, 0)
        wall("WallFrontR", ((gap + seg / 2), wall_h / 2, 0), seg, 0)
        wall("WallBackA", (-W / 4 - 5, wall_h / 2, W), W / 2 - 10, 0)
        wall("WallBackB", (W / 4 + 5, wall_h / 2, W), W / 2 - 10, 0)
        wall("WallLeftA", (-W / 2, wall_h / 2, W * 0.3 - 4), W * 0.6 - 8, 90)
        wall("WallLeftB", (-W / 2, wall_h / 2, W * 0.8 + 2), W * 0.4 - 4, 90)
        wall("WallRight", (W / 2, wall_h / 2, W / 2), W, 90)
        rubble_mat = "Snowdrift" if snow else "Concrete"
        for k, (x, z, yaw) in enumerate([(0, W, 0), (-W / 2, W * 0.6, 90)]):
            parts.append(obj(f"Breach{k}", [collider((11, 3, 2.4))], [
                box("Rubble1", (-2.5, 0.6, 0), (4, 1.2, 2.2), rubble_mat, rot=(0, 12, 6)),
                box("Rubble2", (2.2, 0.5, 0.3), (3.6, 1.0, 2.0), "Wall", rot=(0, -20, -8)),
                box("Rubble3", (0, 0.9, -0.2), (2.6, 1.4, 1.6), "Burnt", rot=(10, 40, 0)),
                box("Rubble4", (4.3, 0.35, -0.4), (2.0, 0.7, 1.6), "Wall", rot=(0, 60, 0)),
            ], pos=(x, 0, z), rot=(0, yaw, 0)))
    # gate posts and the gate
    for side in (-1, 1):
        parts.append(solid(f"GatePost{'LR'[side > 0]}", (side * (gap - 0.1), 2.4, 0), (1.2, 4.8, 1.2), "Concrete"))
        parts.append(box(f"PostLamp{'LR'[side > 0]}", (side * (gap - 0.1), 5.0, -0.65), (0.4, 0.3, 0.3), "LampGlow"))
    leaf = gap - 0.7
    gate_name = "Gate" if n == 1 else f"Gate{n}"
    leaves = []
    for side, nm in ((-1, "LeafL"), (1, "LeafR")):
        hinge = (side * (gap - 0.7), 0, 0)
        mesh_off = -side * leaf / 2
        leaves.append(obj(nm, [collider((leaf, 3, 0.5), center=(mesh_off, 0, 0))], [
            box("Panel", (mesh_off, 1.7, 0), (leaf, 2.6, 0.18), "GateMetal"),
            box("Top", (mesh_off, 3.05, 0), (leaf, 0.18, 0.24), "TruckChassis"),
            box("Bar", (mesh_off, 0.5, 0), (leaf, 0.16, 0.24), "TruckChassis"),
            box("Stripe", (mesh_off, 1.7, -0.11), (leaf * 0.9, 0.35, 0.04), "Hazard"),
        ], pos=hinge))
    # inward: the left leaf turns -90 (its +X to +Z), the right one +90
    anim = gate_animator([
        ("LeafL", ((-(gap - 0.7), 0, 0), (0, 0, 0)), ((-(gap - 0.7), 0, 0), (0, -92, 0))),
        ("LeafR", (((gap - 0.7), 0, 0), (0, 0, 0)), (((gap - 0.7), 0, 0), (0, 92, 0))),
    ], open_time=1.8)
    parts.append(obj(gate_name, [anim], leaves))
    door_tag = "Door" if n == 1 else f"Door{n}"
    parts.append(trigger(f"GateApproach{n}", door_tag, (0, 0, -4.5), (12, 4, 43)))
    # towers and lights
    for k, (x, z) in enumerate([(-W / 2 + 3, 3), (W / 2 - 3, 3), (-W / 2 + 3, W - 3), (W / 2 - 3, W - 3)]):
        parts.append(watchtower(f"Tower{k}", (x, 0, z), yaw=180 if z < 10 else 0))
    # sandbag nests either side of the gate, outside
    parts.append(sandbags("NestL", (-11, 0, -6), 0, 5))
    parts.append(sandbags("NestR", (11, 0, -6), 0, 5))
    parts.append(sign("BaseSign", (-8.5, 0, -2.5), 180, "flag", panel="SignYellow", size=1.8, icon_color="#1b1b1bfa"))
    # inside: a parade ground along the lane, barracks, tents, vehicles, a helipad
    parts.append(box("Parade", (0, 0.03, 50), (20, 0.05, 36), "Concrete"))
    burnt = war
    parts.append(barracks("BarracksL1", (-26, 0, 22), 0, burnt=burnt))
    parts.append(barracks("BarracksL2", (-26, 0, 52), 0, burnt=False))
    parts.append(barracks("BarracksR1", (26, 0, 58), 0, roof="RoofRed", burnt=burnt))
    parts.append(tent("TentA", (16, 0, 14), 90))
    parts.append(tent("TentB", (16, 0, 24), 90))
    parts.append(jeep("Jeep1", (-14, 0, 12), 0, burnt=war))
    parts.append(jeep("Jeep2", (-14, 0, 70), 20))
    parts.append(crate_stack("Crates1", (24, 0, 34), 0, 6))
    parts.append(drums("Drums1", (20, 0, 40)))
    parts.append(flagpole("Flag", (8, 0, 30), "Flag" if n % 2 else "FlagGreen"))
    # the motor pool along the right wall, fuel by the back wall, the radio hut in the far corner
    for k in range(3):
        parts.append(parked_truck(f"Parked{k}", (33, 0, 28 + k * 4.2), -90, burnt=war and k == 1))
    parts.append(fuel_tank("FuelTank", (-8, 0, 73), 90))
    parts.append(radio_mast("Radio", (-33, 0, 74)))
    parts.append(sandbags("BagsIn1", (-9, 0, 38), 90, 6))
    parts.append(sandbags("BagsIn2", (9, 0, 44), 90, 6))
    parts.append(group("Helipad", [
        cyl("Pad", (0, 0.04, 0), 14, 0.06, "Concrete"),
        box("H1", (-2, 0.08, 0), (0.8, 0.03, 6), "SignYellow"),
        box("H2", (2, 0.08, 0), (0.8, 0.03, 6), "SignYellow"),
        box("H3", (0, 0.08, 0), (4, 0.03, 0.8), "SignYellow"),
    ], pos=(26, 0, 12) if not war else (-26, 0, 72)))
    if war:
        for k, (x, z, s) in enumerate([(-8, 62, 7), (14, 66, 5), (-30, 36, 6), (30, 20, 6)]):
            parts.append(crater(f"Crater{k}", (x, 0, z), s))
        if not snow:
            parts.append(fire("FireA", (-26, 0, 28), 1.6, seed=21))
            parts.append(fire("FireB", (26, 3.0, 64), 1.2, seed=22))
            parts.append(fire("FireC", (-14, 0, 12), 0.9, seed=23))
        else:
            parts.append(fire("SmokeA", (-26, 0, 28), 1.2, seed=24))
            for k, (x, z) in enumerate([(-18, 40), (10, 70), (30, 44), (-32, 64)]):
                parts.append(box(f"Drift{k}", (x, 0.15, z), (6, 0.3, 3), "Snowdrift", rot=(0, k * 47, 0)))
        parts.append(tank_wreck("Wreck", (18, 0, 76), 35))
    name = {False: f"MilitaryBase{NUMBER_WORD[n]}", True: f"Base{n}WarSeen" + ("Snow" if snow else "")}[war]
    g = L.NODES[f"G{n}"]
    return obj(name, None, parts, pos=(g[0], 0, g[1]), rot=(0, HEADING_YAW[n], 0))


def end_point_template(n):
    """End point n inside base n, behind its gate: a chequered pad with flags; its trigger child is
    tagged "EndPoint" (the mission removes the trigger, the pad stays)."""
    g = L.NODES[f"G{n}"]
    yaw = HEADING_YAW[n]
    e = P.local_to_world((g[0], 0, g[1]), yaw, (0, 0, L.END_IN))
    parts = [
        box("Pad", (0, 0.07, 0), (9, 0.04, 9), "Finish"),
        box("EdgeL", (-4.9, 0.09, 0), (0.5, 0.05, 9.6), "FinishGlow"),
        box("EdgeR", (4.9, 0.09, 0), (0.5, 0.05, 9.6), "FinishGlow"),
        cyl("PoleL", (-6.2, 2.5, 0), 0.16, 5, "Gunmetal"),
        cyl("PoleR", (6.2, 2.5, 0), 0.16, 5, "Gunmetal"),
        box("Banner", (0, 4.6, 0), (12.4, 0.9, 0.1), "Finish"),
        obj("Icon", [comp("SpriteRenderer", Sprite="flag", Color="#fffffffa", Size=[1.6, 1.6], Facing="Billboard", Unlit=True)], pos=(0, 6.2, 0)),
        trigger("Trigger", "EndPoint", (0, 0, 0), (9, 4, 9)),
    ]
    return obj(f"EndPointBase{n}", None, parts, pos=(e[0], 0, e[2]), rot=(0, yaw, 0))

# ============================================================================================ loading zones

ZONE_LEN = 16.0


def zone_frame(n):
    c, d = L.PB[n]
    return (c[0], 0, c[1]), L.yaw_of(d)


def parking_template(n):
    """Loading zone n: a striped bay in the right lane (trigger "ParkingBase<n>"), a sign, and the
    yard beside it: the tent the soldiers come out of, crates and a forklift for the cargo."""
    origin, yaw = zone_frame(n)
    lane = L.LANE
    parts = [
        box("Bay", (lane, ROAD_Y + 0.055, 0), (4.4, 0.02, ZONE_LEN), "LoadingBay"),
        box("LineL", (lane - 2.35, ROAD_Y + 0.06, 0), (0.25, 0.02, ZONE_LEN), "BayLine"),
        box("LineR", (lane + 2.35, ROAD_Y + 0.06, 0), (0.25, 0.02, ZONE_LEN), "BayLine"),
        box("LineA", (lane, ROAD_Y + 0.06, ZONE_LEN / 2), (4.9, 0.02, 0.3), "BayLine"),
        box("LineB", (lane, ROAD_Y + 0.06, -ZONE_LEN / 2), (4.9, 0.02, 0.3), "BayLine"),
        sign("SignSoldiers", (7.2, 0, -ZONE_LEN / 2 - 6), 180, "soldier", panel="SignYellow", size=1.7, icon_color="#1b1b1bfa"),
        sign("SignCargo", (7.2, 0, -ZONE_LEN / 2 - 9), 180, "crate", panel="SignYellow", size=1.4, height=2.0, icon_color="#1b1b1bfa"),
        tent("Tent", (16, 0, 2), 0, size=(6, 3, 8)),
        sandbags("Bags", (10.5, 0, -9), 90, 4),
        crate_stack("Crates", (11.5, 0, 10), 0, 6),
        drums("Drums", (15, 0, 11)),
        flagpole("Flag", (20, 0, -6), "FlagGreen"),
        group("Forklift", [
            box("Body", (0, 0.9, 0), (1.4, 1.2, 2.4), "SignYellow"),
            box("Mast", (0, 1.8, 1.3), (1.0, 3.0, 0.15), "Gunmetal"),
            box("Forks", (0, 0.3, 1.9), (1.0, 0.08, 1.2), "Gunmetal"),
            box("Cage", (0, 2.1, -0.2), (1.3, 0.08, 1.4), "Gunmetal"),
            wheel("W1", (-0.6, 0.35, 0.7), 0.7, 0.3, "Tyre"), wheel("W2", (0.6, 0.35, 0.7), 0.7, 0.3, "Tyre"),
            wheel("W3", (-0.6, 0.3, -0.8), 0.6, 0.3, "Tyre"), wheel("W4", (0.6, 0.3, -0.8), 0.6, 0.3, "Tyre"),
        ], pos=(9.5, 0, 4), rot=(0, -90, 0)),
        lamp_post("Lamp", (6.5, 0, 0), yaw=-90),
        trigger("Zone", f"ParkingBase{n}", (lane, 0, 0), (5.2, 4, ZONE_LEN)),
    ]
    return obj(f"ParkingBase{NUMBER_WORD[n]}", None, parts, pos=origin, rot=(0, yaw, 0))


def soldiers_template(n):
    """The four soldiers of zone n: out of the tent beside the bay, walking to the truck's "Target"."""
    origin, yaw = zone_frame(n)
    men = []
    for k, (x, z) in enumerate([(11.5, -1.5), (12.8, 1.0), (14.1, 3.5), (15.4, 6.0)]):
        men.append(soldier(f"Soldier{k + 1}", (x, 0, z), yaw=-90, tag="Soldier",
                           components=[collider((0.8, 2, 0.8), trigger=True), comp("SoldiersWalk")]))
    return obj(f"SoldiersBase{n}", None, men, pos=origin, rot=(0, yaw, 0))

# ============================================================================================ turn hints

TURN_SETS = {1: ("TurnSign", "RoadTurnColliders"), 2: ("TurnSign2", "RoadTurnColliders2")}
HINT_BEFORE = 46.0   # trigger, metres before the junction
SIGN_BEFORE = 38.0


def turn_approaches(turn_set):
    """(junction, heading, 'R'/'L') where every route of the set turns the same way."""
    seen = {}
    for lv, row in L.LEVELS.items():
        if row[6] != turn_set:
            continue
        _, _, turns = R.build(lv)
        for node, kind, h in turns:
            k = (node, round(h[0]), round(h[1]))
            seen.setdefault(k, set()).add(kind)
    return sorted((k[0], (k[1], k[2]), next(iter(v))) for k, v in seen.items() if len(v) == 1 and "S" not in v)


def turn_sign_template(turn_set):
    name = TURN_SETS[turn_set][0]
    parts = []
    for node, h, kind in turn_approaches(turn_set):
        j = L.NODES[node]
        p = L.add(L.sub(j, L.mul(h, SIGN_BEFORE)), L.mul(L.right_of(h), L.ROAD_W / 2 + 2.2))
        face = L.yaw_of(L.mul(h, -1))
        sprite = "arrow-right" if kind == "R" else "arrow-left"
        parts.append(sign(f"Turn{node}{kind}{int(L.yaw_of(h))}", (p[0], 0, p[1]), face, sprite, panel="SignBlue", size=1.9, height=2.4))
    return obj(name, None, parts)


def turn_colliders_template(turn_set):
    name = TURN_SETS[turn_set][1]
    parts = []
    for node, h, kind in turn_approaches(turn_set):
        j = L.NODES[node]
        p = L.add(L.sub(j, L.mul(h, HINT_BEFORE)), L.mul(L.right_of(h), L.LANE))
        parts.append(trigger(f"Hint{node}{kind}{int(L.yaw_of(h))}", "TurnCollider", (p[0], 0, p[1]), (5.5, 4, 4), rot=(0, L.yaw_of(h), 0)))
    return obj(name, None, parts)

# ============================================================================================ checkpost

def checkpost_template():
    """The checkpost on the north arm of the cross: a barrier across the road that swings aside
    (in the ground plane, so its collider follows) when the truck reaches its trigger."""
    (cx, cz), _ = L.CHECKPOST
    pivot = L.ROAD_W / 2 + 0.6
    arm_len = L.ROAD_W + 0.4
    arm = obj("Arm", [collider((arm_len, 3, 0.4), center=(-arm_len / 2, 0, 0))], [
        box("Pole", (-arm_len / 2, 1.05, 0), (arm_len, 0.2, 0.2), "BarrierStripes"),
        box("Counterweight", (0.6, 1.05, 0), (1.2, 0.5, 0.5), "Concrete"),
        box("Light", (-arm_len + 0.2, 1.25, 0), (0.25, 0.2, 0.25), "MineLight"),
    ], pos=(pivot, 0, 0))
    anim = gate_animator([("Arm", ((pivot, 0, 0), (0, 0, 0)), ((pivot, 0, 0), (0, 88, 0)))],
                         open_time=1.6, default_state="Opening", enabled=False, closing=False)
    parts = [
        obj("Barrier", [anim], [arm, box("Stand", (pivot, 0.5, 0), (0.5, 1.0, 0.5), "Concrete")], id="barrier"),
        obj("BarrierTrigger", [collider((L.ROAD_W + 2, 4, 84), trigger=True),
                               comp("WaitForOpenGate", DoorOpen={"ref": "barrier"})]),
        obj("Booth", [collider((3.2, 3, 3.2))], [
            box("Walls", (0, 1.4, 0), (3, 2.8, 3), "Barracks"),
            box("Glass", (-1.52, 1.8, 0), (0.04, 1.0, 2.4), "Window"),
            box("Roof", (0, 2.95, 0), (3.6, 0.25, 3.6), "RoofGreen"),
            box("Lamp", (-1.8, 2.6, 0), (0.3, 0.25, 0.5), "LampGlow"),
        ], pos=(pivot + 5.2, 0, -5)),
        sandbags("BagsN", (pivot + 5.5, 0, 6), 0, 4),
        sandbags("BagsW", (-pivot - 3, 0, -3), 90, 5),
        sign("Stop", (-pivot - 1.5, 0, 12), 0, "close", panel="SignRed", size=1.4),
        sign("Stop2", (pivot + 1.5, 0, -12), 180, "close", panel="SignRed", size=1.4),
        soldier("Guard1", (pivot + 2.5, 0, -1.5), yaw=-90),
        soldier("Guard2", (-pivot - 2.5, 0, 2.0), yaw=90),
        flagpole("Flag", (pivot + 8.5, 0, -9)),
    ]
    return obj("MiltaryCheckPost", None, parts, pos=(cx, 0, cz))

# ============================================================================================ level resources

def level_routes(resources):
    return {lv: R.build(lv)[0] for lv, row in L.LEVELS.items() if row[5] == resources}


def clear_of(p, routes, margin):
    return all(R.distance_to_route(p, pts) >= margin for pts in routes.values())


def starts_and_zones():
    pts = [s[0] for s in L.STARTS.values()] + [L.SCENE_START[0]] + [c for c, _ in L.PB.values()]
    return pts


def road_side_points(fractions, offset):
    """Points at these fractions along every road but the gate spurs, offset to either side of
    the centre line: (point, road direction, side)."""
    for a, b, pa, pb in road_segments():
        if b.startswith("G"):
            continue
        d = L.unit(L.sub(pb, pa))
        length = L.length(L.sub(pb, pa))
        for frac in fractions:
            for side in (-1, 1):
                yield L.add(L.add(pa, L.mul(d, length * frac)), L.mul(L.right_of(d), side * offset)), d, side


def lane_mines(resources, routes, count, rng):
    """Mines in the lane nobody of this template drives: in plain sight of the trucks going the
    other way, waiting for a driver who drifts over the centre line."""
    candidates = []
    for p, d, side in road_side_points((0.25, 0.35, 0.45, 0.55, 0.65, 0.75), L.LANE):
        near = min(R.distance_to_route(p, pts) for pts in routes.values())
        if near < 4.4:
            continue
        if any(L.length(L.sub(p, q)) < 35 for q in starts_and_zones()):
            continue
        if any(L.length(L.sub(p, L.NODES[j])) < 30 for j in L.JUNCTIONS):
            continue
        # seen: the truck passes within a lane or two
        if near > 12.0:
            continue
        candidates.append((p, d, side))
    rng.shuffle(candidates)
    chosen = []
    for c in candidates:
        if all(L.length(L.sub(c[0], o[0])) > 70 for o in chosen):
            chosen.append(c)
        if len(chosen) >= count:
            break
    return chosen


def verge_mines(routes, count, rng, taken):
    """Mines dug into the verge of the roads the trucks take: a wheel off the asphalt finds one."""
    candidates = []
    for p, d, side in road_side_points((0.3, 0.4, 0.5, 0.6, 0.7), L.ROAD_W / 2 + 1.9):
        near = min(R.distance_to_route(p, pts) for pts in routes.values())
        if near < 4.2 or near > 6.0:
            continue
        if any(L.length(L.sub(p, q)) < 40 for q in starts_and_zones()):
            continue
        candidates.append((p, d, side))
    rng.shuffle(candidates)
    chosen = []
    for c in candidates:
        if all(L.length(L.sub(c[0], o)) > 90 for o in taken + [x[0] for x in chosen]):
            chosen.append(c)
        if len(chosen) >= count:
            break
    return chosen


def corner_mines(routes):
    """Mines in the grass inside the corners the trucks turn: cutting a corner off the road costs."""
    out = []
    for lv, pts in routes.items():
        _, _, turns = R.build(lv)
        for node, kind, h in turns:
            if kind == "S" or node.startswith("G") or node.startswith("E"):
                continue
            j = L.NODES[node]
            side = 1 if kind == "R" else -1
            # the inside of the turn, out in the grass past the paved corner
            p = L.add(j, L.add(L.mul(L.right_of(h), side * 11.5), L.mul(h, -11.5)))
            if clear_of(p, routes, 5.0) and dist_to_roads(p) > L.ROAD_W / 2 + 2 and all(L.length(L.sub(p, q)) > 3 for q in out):
                out.append(p)
    return out


def roadblock(name, centre, d):
    """Barriers across both lanes and the verges, a closed sign each way and a mined field either
    side, so the long way round is the only way."""
    yaw = L.yaw_of(d)
    across = L.right_of(d)
    parts = []
    for k, off in enumerate((-7.5, -4.5, -1.5, 1.5, 4.5, 7.5)):
        p = L.add(centre, L.mul(across, off))
        parts.append(barrier_block(f"Barrier{k}", (p[0], 0, p[1]), yaw + 90 + (k % 2) * 4, 3.0))
    behind = L.add(centre, L.mul(d, 3.0))
    parts.append(sandbags("Bags", (behind[0], 0, behind[1]), yaw + 90, 10))
    for s, k in ((-1, 0), (1, 1)):
        p = L.add(L.add(centre, L.mul(d, s * 10)), L.mul(across, s * (L.ROAD_W / 2 + 1.6)))
        parts.append(sign(f"Closed{k}", (p[0], 0, p[1]), L.yaw_of(L.mul(d, -s)), "close", panel="SignRed", size=1.5))
    # keep the truck from squeezing past at the ends of the line
    for s in (-1, 1):
        p = L.add(centre, L.mul(across, s * 14))
        parts.append(blocker(f"Fence{'LR'[s > 0]}", (p[0], 0, p[1]), (14, 3, 1.0), rot=(0, yaw + 90, 0)))
        for m in range(3):
            q = L.add(L.add(centre, L.mul(across, s * (22 + 5 * m))), L.mul(d, (m - 1) * 6))
            parts.append(mine(f"FieldMine{'LR'[s > 0]}{m}", (q[0], 0, q[1])))
        w = L.add(L.add(centre, L.mul(across, s * 20)), L.mul(d, -8))
        parts.append(warning_sign(f"FieldSign{'LR'[s > 0]}", (w[0], 0, w[1]), L.yaw_of(L.mul(d, -1))))
    parts.append(tank_wreck("Wreck", (centre[0] + across[0] * 30 + d[0] * 12, 0, centre[1] + across[1] * 30 + d[1] * 12), yaw + 30))
    return group(name, parts)


def game_over_zones():
    """The lake and the quarry fail a truck that stays in them (water, a fall off the edge)."""
    x0, z0, x1, z1 = lake_rect()
    lake = trigger("Lake", "GameOver", ((x0 + x1) / 2, 0, (z0 + z1) / 2), (x1 - x0 - 2, 4, z1 - z0 - 2))
    x0, z0, x1, z1 = quarry_rect()
    quarry = trigger("QuarryEdge", "GameOver", ((x0 + x1) / 2, 0, (z0 + z1) / 2), (x1 - x0, 4, z1 - z0))
    return [lake, quarry]


RESOURCE_SEEDS = {"Level1Resources": 1, "Level3Resources": 3, "Level5Resources": 5, "Level7Resources": 7,
                  "Level8Resources": 8, "Level11Resources": 11, "Level17Resources": 17, "Level19Resources": 19}
# How hard each set is: mines in the other lane, and wrecks by the road.
RESOURCE_MINES = {"Level1Resources": 3, "Level3Resources": 3, "Level5Resources": 4, "Level7Resources": 4,
                  "Level8Resources": 4, "Level11Resources": 5, "Level17Resources": 5, "Level19Resources": 6}


def resources_template(name):
    rng = random.Random(RESOURCE_SEEDS[name])
    routes = level_routes(name)
    parts = []
    for k, which in enumerate(L.RESOURCE_BLOCKS[name]):
        centre, d = L.BLOCKS[which]
        parts.append(roadblock(f"RoadBlock{k}", centre, d))
    mines = []
    lane_taken = []
    for k, (p, d, side) in enumerate(lane_mines(name, routes, RESOURCE_MINES[name], rng)):
        lane_taken.append(p)
        mines.append(mine(f"LaneMine{k}", (p[0], 0, p[1])))
        # a warning on the verge beside it, facing the traffic that sees it coming
        w = L.add(L.add(p, L.mul(L.right_of(d), side * (L.ROAD_W / 2 + 1.8))), L.mul(d, -side * 14))
        mines.append(warning_sign(f"MineSign{k}", (w[0], 0, w[1]), L.yaw_of(L.mul(d, -side))))
    for k, (p, d, side) in enumerate(verge_mines(routes, RESOURCE_MINES[name] - 1, rng, [m for m in lane_taken])):
        mines.append(mine(f"VergeMine{k}", (p[0], 0, p[1])))
        w = L.add(L.add(p, L.mul(L.right_of(d), side * 1.6)), L.mul(d, -12))
        mines.append(warning_sign(f"VergeSign{k}", (w[0], 0, w[1]), L.yaw_of(L.mul(d, -1))))
    for k, p in enumerate(corner_mines(routes)):
        mines.append(mine(f"CornerMine{k}", (p[0], 0, p[1])))
    parts.append(group("Mines", mines))
    parts.append(group("GameOverZones", game_over_zones()))
    parts.append(group("Props", battlefield_props(routes, rng, 10 + RESOURCE_MINES[name])))
    return obj(name, None, parts)


def battlefield_props(routes, rng, count):
    """Wrecks, craters, fires and gun pits in the fields beside the roads, never on a route."""
    out = []
    tries = 0
    while len(out) < count and tries < 500:
        tries += 1
        a, b, pa, pb = rng.choice([s for s in road_segments() if not s[1].startswith("G")])
        d = L.unit(L.sub(pb, pa))
        t = rng.uniform(0.15, 0.85)
        side = rng.choice((-1, 1))
        p = L.add(L.add(pa, L.mul(L.sub(pb, pa), t)), L.mul(L.right_of(d), side * rng.uniform(10, 22)))
        if dist_to_roads(p) < 9 or not clear_of(p, routes, 9) or blocked_ground(p, 6):
            continue
        if any(L.length(L.sub(p, (o["position"][0], o["position"][2]))) < 25 for o in out):
            continue
        kind = rng.choice(["tank", "jeep", "crater", "crater", "bags", "fire"])
        k = len(out)
        yaw = rng.uniform(0, 360)
        if kind == "tank":
            o = tank_wreck(f"Tank{k}", (p[0], 0, p[1]), yaw)
        elif kind == "jeep":
            o = jeep(f"Jeep{k}", (p[0], 0, p[1]), yaw, burnt=True)
        elif kind == "crater":
            o = crater(f"Crater{k}", (p[0], 0, p[1]), rng.uniform(4, 8))
        elif kind == "bags":
            o = sandbags(f"GunPit{k}", (p[0], 0, p[1]), L.yaw_of(d), 6)
        else:
            o = group(f"BurningWreck{k}", [jeep("Jeep", (0, 0, 0), yaw, burnt=True), fire("Fire", (0, 1.0, 0), 1.0, seed=30 + k)], pos=(p[0], 0, p[1]))
        if "position" not in o:
            o["position"] = [round(p[0], 3), 0, round(p[1], 3)]
        out.append(o)
    return out


def blocked_ground(p, margin):
    """Ground taken by bases, the lake, the quarry, loading yards or the checkpost."""
    if any(in_rect(p, base_rect(n), margin) for n in (1, 2, 3, 4)):
        return True
    if in_rect(p, lake_rect(), margin + 6) or in_rect(p, quarry_rect(), margin + 6):
        return True
    for c, _ in L.PB.values():
        if L.length(L.sub(p, c)) < 32 + margin:
            return True
    if L.length(L.sub(p, L.CHECKPOST[0])) < 25 + margin:
        return True
    return False

# ============================================================================================ trees

def trees_template():
    """Woods and copses over the valley, off the roads and out of the yards; leaves and trunks use
    the shared "Trees" and "TreeTrunk" materials the themes retexture."""
    rng = random.Random(77)
    out = []
    clumps = []
    for _ in range(46):
        x = rng.uniform(-520, 520)
        z = rng.uniform(-520, 520)
        clumps.append((x, z, rng.uniform(14, 40), rng.randint(3, 9)))
    k = 0
    for cx, cz, spread, n in clumps:
        for _ in range(n):
            p = (cx + rng.gauss(0, spread * 0.5), cz + rng.gauss(0, spread * 0.5))
            if abs(p[0]) > 540 or abs(p[1]) > 540:
                continue
            if dist_to_roads(p) < 15 or blocked_ground(p, 8):
                continue
            if any(L.length(L.sub(p, L.NODES[j])) < 28 for j in L.JUNCTIONS):
                continue
            kind = "pine" if rng.random() < 0.6 else "broad"
            out.append(tree(f"Tree{k}", (round(p[0], 2), 0, round(p[1], 2)), rng.uniform(7, 13), kind))
            k += 1
    # boulders and rock outcrops in the fields
    for m in range(70):
        p = (rng.uniform(-500, 500), rng.uniform(-500, 500))
        if dist_to_roads(p) < 14 or blocked_ground(p, 6):
            continue
        s = rng.uniform(1.5, 5.0)
        out.append(rock(f"Boulder{m}", (p[0], 0, p[1]), s, rng.uniform(0, 180)))
        if m % 3 == 0:
            out.append(rock(f"Boulder{m}b", (p[0] + s * 0.9, 0, p[1] + s * 0.4), s * 0.6, rng.uniform(0, 180)))
    return obj("Trees", None, out)

# ============================================================================================ the trucks

DRV_CAM_ID = "drvcam"


def truck_object(variant, shared):
    t = P.TRUCKS[variant]
    body, bed_y = truck_body(variant)
    W = t["width"]
    bed_len, bed_z = t["bed"]
    truck_id = f"truck{variant}"
    seats = seated_soldiers(variant, bed_y)
    cargo = cargo_loads(variant, bed_y)
    for s in seats:
        s["id"] = f"{truck_id}-{s['name'].lower()}"
    for c in cargo:
        c["id"] = f"{truck_id}-{c['name'].lower()}"
    cam_pos = (7.5, 3.6, bed_z - 6.5)
    truck_cam = obj("TruckCam", [comp("Camera", FieldOfView=55, Depth=1, FarClip=1400)], pos=cam_pos,
                    rot=look_euler(cam_pos, (0, bed_y + 0.6, bed_z + 0.5)), active=False, id=f"{truck_id}-truckcam")
    fire = fireball()
    fire["id"] = f"{truck_id}-fireball"
    snow, rain = weather()
    children = [obj("Body", None, body)] + seats + cargo + [
        fire, snow, rain, truck_cam,
        obj("Target", None, pos=(W / 2 + 0.5, 0, bed_z)),
        texture_warm_up(),
    ]
    vc = dict(t["handling"])
    vc.update({"DrivingCamera": {"ref": DRV_CAM_ID}, "CameraOffset": [0, 5.6, -14.5 - (t["length"] - 6.6)],
               "CameraLookAt": [0, 1.8, 5.0], "CameraFollow": 4.0})
    gameplay = dict(shared)
    gameplay.update({
        "SittingSoldiers": [{"ref": s["id"]} for s in seats],
        "Cargo1": {"ref": f"{truck_id}-cargo1"}, "Cargo2": {"ref": f"{truck_id}-cargo2"}, "Cargo3": {"ref": f"{truck_id}-cargo3"},
        "DrvCam": {"ref": DRV_CAM_ID}, "TruckCam": {"ref": f"{truck_id}-truckcam"}, "FireBall": {"ref": f"{truck_id}-fireball"},
    })
    pos, yaw = L.SCENE_START
    return obj(t["name"], [
        comp("Rigidbody", Mass=t["mass"], LinearDrag=0.05, AngularDrag=3.0),
        collider((W + 0.1, 3.2, t["length"] + 0.1)),
        comp("VehicleController", **vc),
        comp("Gameplay", **gameplay),
    ], children, pos=(pos[0], 0, pos[1]), rot=(0, yaw, 0), id=truck_id, tag="Player", active=variant == 2)


def texture_warm_up():
    """Every textured material and sign picture on a speck inside the cab. Textures are painted
    the first time they are drawn; drawn here, out of sight, they are all painted while the level
    opens rather than in the middle of the drive (the loading view used to stall on them)."""
    specks = [box(f"M{k}", (0, 0, 0), (0.02, 0.02, 0.02), name)
              for k, name in enumerate(sorted(n for n, m in MATERIALS.items() if "texture" in m and not n.endswith("Sky")))]
    sprites = ["arrow-left", "arrow-right", "soldier", "crate", "flag", "close"]
    specks += [obj(f"S{k}", [comp("SpriteRenderer", Sprite=sp, Color="#fffffffa", Size=[0.02, 0.02])]) for k, sp in enumerate(sprites)]
    # half a second later the specks drop out of every view, so they cost nothing while driving
    here, gone = (0, 1.2, 0.5), (0, -400, 0)
    away = comp("Animator", States=[{"Name": "WarmUp", "Clip": [P.key(0.0, "", here, (0, 0, 0)), P.key(0.5, "", here, (0, 0, 0)),
                                                                 P.key(0.52, "", gone, (0, 0, 0))]}])
    return group("TextureWarmUp", specks, pos=here, components=[away])


def helicopter():
    """A gunship circling the valley's centre ("HeliCopterTarget"); its searchlight is the
    `HeliLight`, on for the night levels."""
    body = [
        sphere("Cockpit", (0, 0, 1.6), (2.2, 2.0, 3.2), "Glass"),
        box("Fuselage", (0, 0, -0.4), (2.2, 2.0, 4.4), "HeliBody"),
        box("Boom", (0, 0.3, -5.0), (0.6, 0.6, 6.0), "HeliBody"),
        box("Fin", (0, 1.2, -7.8), (0.15, 2.0, 1.2), "HeliBody"),
        box("TailRotor", (0.35, 1.3, -7.9), (0.05, 2.2, 0.2), "Rotor"),
        box("Mast", (0, 1.3, 0), (0.3, 0.7, 0.3), "Rotor"),
        box("BladeA", (0, 1.7, 0), (13, 0.06, 0.45), "Rotor", rot=(0, 20, 0)),
        box("BladeB", (0, 1.7, 0), (13, 0.06, 0.45), "Rotor", rot=(0, 110, 0)),
        box("SkidL", (-1.1, -1.5, 0), (0.12, 0.12, 4.5), "Gunmetal"),
        box("SkidR", (1.1, -1.5, 0), (0.12, 0.12, 4.5), "Gunmetal"),
        box("StrutA", (-1.0, -1.1, 1.0), (0.1, 0.8, 0.1), "Gunmetal"),
        box("StrutB", (1.0, -1.1, 1.0), (0.1, 0.8, 0.1), "Gunmetal"),
        box("StrutC", (-1.0, -1.1, -1.2), (0.1, 0.8, 0.1), "Gunmetal"),
        box("StrutD", (1.0, -1.1, -1.2), (0.1, 0.8, 0.1), "Gunmetal"),
        box("Pod", (1.4, -0.5, 0.2), (0.4, 0.4, 1.8), "Gunmetal"),
        box("PodL", (-1.4, -0.5, 0.2), (0.4, 0.4, 1.8), "Gunmetal"),
    ]
    light = obj("HeliLight", [comp("Light", Type="Point", Color="#fff4cc", Intensity=1.5, Range=60, Halo=5)], [
        box("Lamp", (0, 0, 0), (0.7, 0.4, 0.7), "Searchlight"),
        cone("Beam", (0, -16.5, 3.5), 16, 32, "HeliBeam", rot=(-6, 0, 0)),
        cyl("Pool", (0, -32.4, 7), 17, 0.05, "HeliBeam"),
    ], pos=(0, -1.2, 2.2), active=False, id="helilight")
    return obj("Helicopter", [comp("Rotation")], body + [light], pos=(150, 34, 0), rot=(0, 180, 0))

# ============================================================================================ the scene

def shared_gameplay_fields():
    return {
        "StartPoints": [{"ref": f"start{k}"} for k in range(4)],
        "ArmyTruckMAt": "ArmyTruck",
        "ArmyTruck1": "cargo-paint-woodland", "ArmyTruck2": "cargo-paint-desert", "ArmyTruck3": "cargo-paint-snow",
        "ArmyTruck4": "cargo-paint-navy", "ArmyTruck5": "cargo-paint-redbrown",
        "HeliLight": {"ref": "helilight"},
        "Trees": "Trees", "TreeTrunk": "TreeTrunk",
        "SnowTreeTex": "cargo-leaves-snow", "TreeTrunkTex": "cargo-bark-snow",
        "trn": {"ref": "terrain"},
        "GroundRocky": ["cargo-ground-rocky", "cargo-ground-rock"],
        "SnowTexture": ["cargo-ground-snow", "cargo-ground-snowrock"],
        "SnowSky": "SnowSky", "RainySky": "RainySky", "NightSky": "NightSky",
        "DirLight": {"ref": "sun"},
        "GreenTreeLeafs": "cargo-leaves-green",
        "SoldierMat": "Soldier", "SoldierBrownTex": "cargo-uniform-brown",
        "StopPanel": {"ref": "hud/StopPanel"}, "StartPanel": {"ref": "hud/StartPanel"},
        "LevelComplete": {"ref": "hud/LevelComplete"}, "LevelFail": {"ref": "hud/LevelFail"},
        "TurnText": {"ref": "hud/TurnText"}, "TimeText": {"ref": "hud/TimeText"}, "ScoreText": {"ref": "hud/ScoreText"},
    }


def routes_data():
    out = []
    for lv in sorted(L.LEVELS):
        pts, load, _ = R.build(lv)
        out.append({"Level": lv, "Points": [[round(x, 2), 0, round(z, 2)] for x, z, _ in pts],
                    "Speeds": [round(c, 2) for _, _, c in pts], "LoadPoint": load})
    return out


def scene_objects():
    setup = obj("LevelSetup", [comp("CarEnable",
        Car1={"ref": "truck1"}, Car2={"ref": "truck2"}, Car3={"ref": "truck3"},
        Start1={"ref": "start-v1"}, Start2={"ref": "start-v2"}, Start3={"ref": "start-v3"},
        Tilt1={"ref": "tilt-v1"}, Tilt2={"ref": "tilt-v2"}, Tilt3={"ref": "tilt-v3"},
        SoldierText={"ref": "hud/SoldierText"}, CargoText={"ref": "hud/CargoText"})], [
        # per-variant markers the set-up switches on (the variant in use, for anyone who asks)
        obj(f"StartVariant{v}", None, id=f"start-v{v}", active=False) for v in (1, 2, 3)] + [
        obj(f"TiltVariant{v}", None, id=f"tilt-v{v}", active=False) for v in (1, 2, 3)])
    sun = obj("Sun", [comp("Light", Type="Directional", Color="#fff1dc", Intensity=1.1)], rot=(52, 35, 0), id="sun")
    lighting = obj("Lighting", [comp("SceneLighting", AmbientIntensity=0.8, AmbientColor="#b2bccb", Skybox="DaySky")])
    terrain = obj("Terrain", [comp("Terrain", Size=list(TERRAIN_SIZE), Resolution=96, Seed=7, HillScale=70,
                                   FlattenPaths=flatten_paths(), FlattenWidth=44, FlattenFalloff=26,
                                   Layers=[{"Texture": "cargo-ground-grass"}], Color="#ffffff")],
                  pos=(-TERRAIN_HALF, 0, -TERRAIN_HALF), id="terrain")
    starts = group("StartPoints", [obj(f"StartPoint{k}", None, pos=(p[0], 0, p[1]), rot=(0, yaw, 0), id=f"start{k}")
                                   for k, (p, yaw) in sorted(L.STARTS.items())])
    environment = group("Environment", [
        group("Roads", road_objects()),
        group("Lamps", lamps()),
        group("Scenery", scenery()),
    ], id="environment")
    shared = shared_gameplay_fields()
    trucks = [truck_object(v, shared) for v in (1, 2, 3)]
    pos, yaw = L.SCENE_START
    cam_start = P.local_to_world((pos[0], 0, pos[1]), yaw, (0, 5.6, -14.5))
    drvcam = obj("DrvCam", [comp("Camera", FieldOfView=60, Depth=0, FarClip=1500, NearClip=0.4)],
                 pos=cam_start, rot=(14, yaw, 0), id=DRV_CAM_ID)
    heli_target = obj("HeliCopterTarget", None, pos=(0, 34, 0))
    autopilot = obj("Autopilot", [comp("Autopilot", Routes=routes_data())])
    hud = {"template": "MissionHud", "id": "hud"}
    return [setup, lighting, sun, terrain, environment, starts] + trucks + [drvcam, heli_target, helicopter(), autopilot, hud]

# ============================================================================================ main

def template_list():
    t = []
    for n in (1, 2, 3, 4):
        t.append(base_template(n))
        t.append(end_point_template(n))
        t.append(parking_template(n))
        t.append(soldiers_template(n))
    t.append(base_template(2, war=True))
    t.append(base_template(4, war=True))
    t.append(base_template(2, war=True, snow=True))
    for s in (1, 2):
        t.append(turn_sign_template(s))
        t.append(turn_colliders_template(s))
    t.append(checkpost_template())
    t.append(trees_template())
    for name in sorted(RESOURCE_SEEDS):
        t.append(resources_template(name))
    return t


def count(o):
    return 1 + sum(count(c) for c in o.get("children", []))


def main():
    os.makedirs(TEMPLATES, exist_ok=True)
    for old in os.listdir(TEMPLATES):
        if old.endswith(".json"):
            os.remove(os.path.join(TEMPLATES, old))
    P.write_assets(os.path.join(ASSETS, "textures.cargo.json"), TEXTURES)
    P.write_assets(os.path.join(ASSETS, "materials.cargo.json"), MATERIALS)
    total = 0
    for root in template_list():
        name = root["name"]
        P.write_template(os.path.join(TEMPLATES, name + ".json"), root,
                         f"Cargo level template \"{name}\". Written by tools/cargo_build.py; do not edit by hand.")
        total += count(root)
        print(f"  {name}: {count(root)} objects")
    objects = scene_objects()
    P.write_scene(os.path.join(ASSETS, "scenes", "GamePlay.json"), objects,
                  "Cargo missions of Classic mode: terrain, roads, the three trucks, cameras, helicopter, HUD and the "
                  "autopilot routes. Levels add their templates (assets/templates/cargo). Written by tools/cargo_build.py.")
    print(f"GamePlay: {sum(count(o) for o in objects if 'name' in o)} objects; templates {total} objects")


if __name__ == "__main__":
    main()
