#!/usr/bin/env python3
"""Writes the main menu: assets/scenes/Main Menu.json and its asset recipes
(assets/textures.menu.json, sounds.menu.json, materials.menu.json).

The menu is a 3D vehicle hangar (camera, lights, a turntable with the five garage vehicles) under
one canvas: the main screen, the mode cards, the three level lists, the garage, the offers and the
overlays. Rerun after editing: python3 tools/menu_scene.py

    python3 tools/menu_scene.py --shot PANEL DIR
copies assets/ to DIR and writes a Main Menu in which PANEL is the screen shown at start (main,
modes, classic, modern, extreme, garage, garage-locked, coins, modern-offer, rate-us, loading,
ads-loading), for a window screenshot with --assets DIR.
"""
import json, os, shutil, sys
sys.path.insert(0, os.path.dirname(__file__))
from ui import rect, at, fill, image, text, obj, call, write

ASSETS = os.path.join(os.path.dirname(__file__), "..", "assets")
STORE_URL = "https://convoy-game.example.org/store"

MENU = "menu"            # id of the object that carries MainMenuController
SOUND = "buttonSound"    # id of the "Button_Sound" object (the shared click)

# Palette
PANEL = "#141a10ee"
PANEL_SOLID = "#161c12"
EDGE = "#3c4a2c"
ORANGE = "#e08a1e"
GREEN = "#4f8a32"
RED = "#a83a2a"
KHAKI = "#f2e6c2"
BODY = "#e8ecd8"
MUTED = "#b9c2a0"
GOLD = "#f5c542"

# ---------------------------------------------------------------- assets

TEXTURES = {
    "menu-concrete": {"recipe": "concrete", "color": "#8a8a84", "joints": True},
    "menu-wall": {"recipe": "metal", "color": "#5e655a", "panels": True},
    "menu-hazard": {"recipe": "stripes", "color": "#e0b020", "color2": "#1c1c1c", "count": 8, "angle": 45},
    "menu-crate": {"recipe": "wood", "color": "#8a6a3c", "planks": 5},
    "menu-camo-woodland": {"recipe": "camouflage", "palette": "woodland", "size": 256},
    "menu-camo-desert": {"recipe": "camouflage", "palette": "desert", "size": 256},
    "menu-camo-grey": {"recipe": "camouflage", "palette": "snow", "size": 256},
    "menu-canvas": {"recipe": "solid", "color": "#6b6a48", "grain": 0.18},
    "menu-plate": {"recipe": "metal", "color": "#34383a", "panels": False},
}

SOUNDS = {
    "menu-click": {"recipe": "click"},
    "menu-coin-tick": {"recipe": "coin-tick"},
    "menu-theme": {"recipe": "menu-music"},
}

MATERIALS = {
    "menu-floor": {"texture": "menu-concrete", "tiling": 0.25},
    "menu-wall": {"texture": "menu-wall", "tiling": 0.2},
    "menu-hazard": {"texture": "menu-hazard", "tiling": 1},
    "menu-crate": {"texture": "menu-crate"},
    "menu-barrel": {"color": "#5a6b34"},
    "menu-barrel-red": {"color": "#8e3324"},
    "menu-sandbag": {"color": "#b39a68"},
    "menu-turntable": {"texture": "menu-plate", "color": "#9aa0a4"},
    "menu-turntable-ring": {"color": "#e08a1e", "emission": "#a05a10"},
    "menu-floor-line": {"color": "#c89a20"},
    "menu-door": {"texture": "menu-wall", "color": "#8c9282", "tiling": 0.35},
    "menu-lamp": {"color": "#fff4d6", "unlit": True},
    "menu-beam": {"color": "#3a3f38"},
    "menu-banner-star": {"color": "#f2e6c2", "emission": "#605a40"},
    # vehicles
    "menu-jeep": {"color": "#5f7040"},
    "menu-sand": {"texture": "menu-camo-desert"},
    "menu-truck": {"color": "#3f4f2c"},
    "menu-truck-canvas": {"texture": "menu-canvas"},
    "menu-apc": {"texture": "menu-camo-grey"},
    "menu-rocket-body": {"texture": "menu-camo-woodland"},
    "menu-rocket": {"color": "#d8d8cc"},
    "menu-rocket-tip": {"color": "#a83a2a"},
    "menu-tyre": {"color": "#1b1b1a"},
    "menu-rim": {"color": "#4a4d48"},
    "menu-glass": {"color": "#2a3a44", "emission": "#101a22"},
    "menu-dark": {"color": "#262a22"},
    "menu-headlight": {"color": "#fff6d0", "unlit": True},
    "menu-taillight": {"color": "#d02a1a", "emission": "#801008"},
}

# ---------------------------------------------------------------- 3D helpers


def r3(v):
    return [round(float(c), 3) for c in v]


def node(name, components=None, children=None, pos=None, rot=None, scale=None, id=None, active=True):
    o = {"name": name}
    if id: o["id"] = id
    if not active: o["active"] = False
    if pos is not None: o["position"] = r3(pos)
    if rot is not None: o["rotation"] = r3(rot)
    if scale is not None: o["scale"] = r3(scale)
    o["components"] = components or []
    if children: o["children"] = children
    return o


def part(name, shape, pos, size, material, rot=None):
    return node(name, [{"type": "MeshRenderer", "fields": {"Mesh": shape, "Materials": [material]}}], pos=pos, rot=rot, scale=size)


def box(name, pos, size, material, rot=None):
    return part(name, "Box", pos, size, material, rot)


def wheel(name, x, z, diameter, width):
    y = diameter / 2
    return node(name, children=[
        part("Tyre", "Cylinder", (0, 0, 0), (diameter, width, diameter), "menu-tyre", (0, 0, 90)),
        part("Rim", "Cylinder", (0.01 if x > 0 else -0.01, 0, 0), (diameter * 0.55, width * 1.04, diameter * 0.55), "menu-rim", (0, 0, 90)),
    ], pos=(x, y, z))


def axle(prefix, z, track, diameter, width):
    return [wheel(f"{prefix}L", -track / 2, z, diameter, width), wheel(f"{prefix}R", track / 2, z, diameter, width)]


def lights(front_z, y, half, tail_z=None, tail_y=None):
    out = [box("HeadlightL", (-half, y, front_z), (0.2, 0.14, 0.04), "menu-headlight"),
           box("HeadlightR", (half, y, front_z), (0.2, 0.14, 0.04), "menu-headlight")]
    if tail_z is not None:
        out += [box("TailL", (-half, tail_y, tail_z), (0.16, 0.1, 0.04), "menu-taillight"),
                box("TailR", (half, tail_y, tail_z), (0.16, 0.1, 0.04), "menu-taillight")]
    return out


# The five garage vehicles, +Z forward, on the ground at y 0. Each differs in body, colour and size.

def army_jeep():
    d, w = 0.78, 0.32
    return [
        box("Chassis", (0, 0.62, 0), (1.7, 0.34, 3.3), "menu-jeep"),
        box("Bonnet", (0, 0.86, 0.95), (1.62, 0.22, 1.3), "menu-jeep"),
        box("Grille", (0, 0.74, 1.66), (1.3, 0.36, 0.06), "menu-dark"),
        box("Windscreen", (0, 1.22, 0.3), (1.56, 0.52, 0.06), "menu-glass", (-12, 0, 0)),
        box("SeatF", (0, 0.95, -0.1), (1.3, 0.32, 0.45), "menu-dark"),
        box("SeatB", (0, 0.95, -0.9), (1.3, 0.32, 0.45), "menu-dark"),
        box("RollBar", (0, 1.45, -0.55), (1.56, 0.08, 0.08), "menu-dark"),
        box("RollBarL", (-0.76, 1.15, -0.55), (0.08, 0.62, 0.08), "menu-dark"),
        box("RollBarR", (0.76, 1.15, -0.55), (0.08, 0.62, 0.08), "menu-dark"),
        part("Spare", "Cylinder", (0, 0.85, -1.72), (0.7, 0.22, 0.7), "menu-tyre", (90, 0, 0)),
        box("Jerrycan", (0.62, 0.98, -1.35), (0.22, 0.4, 0.36), "menu-barrel"),
        box("Star", (0, 0.975, 0.9), (0.36, 0.01, 0.36), "menu-banner-star"),
        *axle("Front", 1.05, 1.7, d, w), *axle("Rear", -1.05, 1.7, d, w),
        *lights(1.69, 0.86, 0.5, -1.66, 0.7),
    ]


def armoured_car():
    d, w = 0.92, 0.36
    return [
        box("Hull", (0, 0.95, 0), (2.0, 0.8, 4.0), "menu-sand"),
        part("Nose", "Wedge", (0, 1.1, 2.2), (1.9, 0.5, 0.8), "menu-sand", (0, 90, 0)),
        box("Roof", (0, 1.48, -0.3), (1.7, 0.3, 2.6), "menu-sand"),
        part("Turret", "Cylinder", (0, 1.78, -0.2), (1.0, 0.34, 1.0), "menu-sand"),
        part("Gun", "Cylinder", (0, 1.8, 0.75), (0.12, 1.4, 0.12), "menu-dark", (90, 0, 0)),
        box("VisorL", (-0.5, 1.38, 1.32), (0.5, 0.12, 0.05), "menu-glass"),
        box("VisorR", (0.5, 1.38, 1.32), (0.5, 0.12, 0.05), "menu-glass"),
        box("SkirtL", (-1.02, 0.75, 0), (0.06, 0.3, 3.4), "menu-dark"),
        box("SkirtR", (1.02, 0.75, 0), (0.06, 0.3, 3.4), "menu-dark"),
        *axle("Front", 1.3, 2.0, d, w), *axle("Rear", -1.3, 2.0, d, w),
        *lights(2.02, 0.95, 0.6, -2.02, 1.0),
    ]


def military_truck():
    d, w = 1.0, 0.38
    return [
        box("Frame", (0, 0.78, 0), (1.9, 0.3, 6.2), "menu-dark"),
        box("Cab", (0, 1.55, 2.2), (2.1, 1.3, 1.5), "menu-truck"),
        box("Bonnet", (0, 1.2, 3.2), (1.9, 0.6, 0.7), "menu-truck"),
        box("Windscreen", (0, 1.85, 2.96), (1.8, 0.55, 0.05), "menu-glass"),
        box("Grille", (0, 1.15, 3.56), (1.5, 0.45, 0.05), "menu-dark"),
        box("Bed", (0, 1.12, -0.9), (2.2, 0.4, 4.4), "menu-truck"),
        box("Canvas", (0, 2.0, -0.9), (2.16, 1.4, 4.3), "menu-truck-canvas"),
        part("CanvasTop", "Cylinder", (0, 2.7, -0.9), (2.16, 4.3, 0.7), "menu-truck-canvas", (90, 0, 0)),
        box("Bumper", (0, 0.8, 3.6), (2.1, 0.2, 0.15), "menu-dark"),
        *axle("Front", 2.7, 2.0, d, w), *axle("Mid", -0.5, 2.0, d, w), *axle("Rear", -1.9, 2.0, d, w),
        *lights(3.59, 1.2, 0.72, -3.12, 1.0),
    ]


def armoured_apc():
    d, w = 1.0, 0.38
    return [
        box("Hull", (0, 1.2, 0), (2.5, 1.2, 5.6), "menu-apc"),
        part("Glacis", "Wedge", (0, 1.45, 3.1), (2.5, 0.7, 0.7), "menu-apc", (0, 90, 0)),
        box("Deck", (0, 1.86, -0.4), (2.3, 0.14, 4.4), "menu-apc"),
        box("TurretBase", (0, 2.15, 0.4), (1.4, 0.45, 1.6), "menu-apc"),
        part("Cannon", "Cylinder", (0, 2.2, 1.9), (0.16, 2.2, 0.16), "menu-dark", (90, 0, 0)),
        box("Hatch", (0, 1.98, -1.4), (0.8, 0.12, 0.8), "menu-dark"),
        box("Periscope", (0.8, 2.0, 2.0), (0.3, 0.2, 0.2), "menu-glass"),
        box("Exhaust", (1.2, 1.6, -2.2), (0.2, 0.5, 0.4), "menu-dark"),
        *axle("W1", 2.0, 2.5, d, w), *axle("W2", 0.7, 2.5, d, w),
        *axle("W3", -0.7, 2.5, d, w), *axle("W4", -2.0, 2.5, d, w),
        *lights(3.46, 1.5, 0.9, -2.82, 1.3),
    ]


def rocket_carrier():
    d, w = 1.15, 0.45
    tubes = []
    for i, (x, y) in enumerate([(-0.55, 0), (0, 0), (0.55, 0), (-0.55, 0.5), (0, 0.5), (0.55, 0.5)]):
        tubes.append(part(f"Tube{i + 1}", "Cylinder", (x, y, 0), (0.42, 3.6, 0.42), "menu-rocket", (90, 0, 0)))
        tubes.append(part(f"Tip{i + 1}", "Cone", (x, y, 1.95), (0.36, 0.4, 0.36), "menu-rocket-tip", (90, 0, 0)))
    return [
        box("Frame", (0, 0.95, 0), (2.3, 0.4, 7.4), "menu-dark"),
        box("Cab", (0, 1.9, 2.7), (2.5, 1.6, 1.8), "menu-rocket-body"),
        box("Windscreen", (0, 2.25, 3.61), (2.2, 0.6, 0.05), "menu-glass"),
        box("Grille", (0, 1.45, 3.61), (1.8, 0.5, 0.05), "menu-dark"),
        box("Deck", (0, 1.35, -1.1), (2.5, 0.4, 5.0), "menu-rocket-body"),
        box("Mount", (0, 1.85, -1.2), (1.2, 0.6, 1.2), "menu-dark"),
        node("Launcher", children=[box("Rack", (0, -0.4, 0), (1.9, 0.3, 3.4), "menu-rocket-body"),
                                   box("Frame", (0, 0.25, -1.6), (1.9, 1.0, 0.2), "menu-dark"), *tubes],
             pos=(0, 2.55, -1.2), rot=(-14, 0, 0)),
        *axle("Front", 3.0, 2.3, d, w), *axle("Mid", -0.6, 2.3, d, w), *axle("Rear", -2.1, 2.3, d, w),
        *lights(3.62, 1.45, 0.85, -3.72, 1.0),
    ]


VEHICLES = [
    ("Army Jeep", army_jeep, 1.0, [0.8, 0.9, 0.3], "LIGHT"),
    ("Armoured Car", armoured_car, 0.92, [0.6, 0.7, 0.6], "MEDIUM"),
    ("Military Truck", military_truck, 0.78, [0.5, 0.55, 0.5], "HEAVY"),
    ("Armoured APC", armoured_apc, 0.74, [0.45, 0.5, 0.85], "ARMOURED"),
    ("Rocket Carrier", rocket_carrier, 0.62, [0.4, 0.45, 0.95], "SUPER HEAVY"),
]
PRICES = {2: 5000, 3: 8500, 4: 10000, 5: 12500}


def hangar():
    cars = []
    for k, (name, build, size, _, _) in enumerate(VEHICLES, start=1):
        # The scene starts with vehicles 4 and 5 hidden; the menu's first position does the rest.
        cars.append(node(name, children=build(), scale=(size, size, size), id=f"car{k}", active=k <= 3))
    turntable = node("Turntable", [{"type": "Turntable", "fields": {"DegreesPerSecond": 16}}], [
        part("Ring", "Cylinder", (0, 0.06, 0), (7.0, 0.12, 7.0), "menu-turntable-ring"),
        part("Plate", "Cylinder", (0, 0.12, 0), (6.7, 0.2, 6.7), "menu-turntable"),
        node("Vehicles", children=cars, pos=(0, 0.22, 0)),
    ], rot=(0, 145, 0))

    props = [
        part("Floor", "Plane", (0, 0, 6), (60, 1, 50), "menu-floor"),
        box("BackWall", (0, 7, 15), (60, 14, 0.5), "menu-wall"),
        box("LeftWall", (-16, 7, 4), (0.5, 14, 30), "menu-wall", (0, -20, 0)),
        box("RightWall", (16, 7, 4), (0.5, 14, 30), "menu-wall", (0, 20, 0)),
        box("Ceiling", (0, 10, 5), (60, 0.4, 30), "menu-beam"),
        box("FloorLine", (0, 0.01, 7.5), (18, 0.02, 0.3), "menu-floor-line"),
        box("FloorLine2", (-6, 0.01, 2), (0.3, 0.02, 11), "menu-floor-line"),
        box("FloorLine3", (6, 0.01, 2), (0.3, 0.02, 11), "menu-floor-line"),
        box("DoorFrame", (-5.5, 3.5, 14.7), (6.4, 7.2, 0.2), "menu-beam"),
        box("Door", (-5.5, 3.4, 14.6), (6, 6.8, 0.1), "menu-door"),
        box("DoorSill", (-5.5, 0.25, 14.5), (6, 0.5, 0.12), "menu-hazard"),
    ]
    for i, x in enumerate([-9, -3, 3, 9]):
        props.append(box(f"Beam{i + 1}", (x, 9.6, 5), (0.5, 0.6, 30), "menu-beam"))
        props.append(box(f"Lamp{i + 1}", (x, 9.2, 4), (1.6, 0.15, 0.6), "menu-lamp"))
    crates = [((-7.2, 0.6, 6.0), 1.2, 10), ((-5.9, 0.6, 6.6), 1.2, -8), ((-6.6, 1.8, 6.3), 1.2, 30),
              ((7.4, 0.6, 8.0), 1.2, 5), ((8.6, 0.5, 7.0), 1.0, -25)]
    for i, (pos, s, yaw) in enumerate(crates):
        props.append(box(f"Crate{i + 1}", pos, (s, s, s), "menu-crate", (0, yaw, 0)))
    barrels = [(5.6, 8.8, "menu-barrel"), (6.3, 9.5, "menu-barrel-red"), (5.2, 9.9, "menu-barrel"), (-9.6, 9.2, "menu-barrel-red")]
    for i, (x, z, m) in enumerate(barrels):
        props.append(part(f"Barrel{i + 1}", "Cylinder", (x, 0.55, z), (0.75, 1.1, 0.75), m))
    for row in range(2):
        for i in range(6 - row):
            props.append(part(f"Sandbag{row + 1}{i + 1}", "Sphere", (6.2 + i * 0.95 + row * 0.47, 0.22 + row * 0.36, 12.6),
                              (1.0, 0.42, 0.6), "menu-sandbag"))

    camera = node("MenuCamera", [
        {"type": "Camera", "fields": {"FieldOfView": 40, "NearClip": 0.3, "FarClip": 120}},
        {"type": "AudioListener"},
    ], pos=(0, 3.0, -9.6), rot=(11, 0, 0))
    sun = node("KeyLight", [{"type": "Light", "fields": {"Type": "Directional", "Color": "#fff1dc", "Intensity": 1.05}}], rot=(48, 32, 0))
    lighting = node("Lighting", [{"type": "SceneLighting", "fields": {
        "AmbientIntensity": 1.0, "AmbientColor": "#6a6e66", "Fog": True, "FogColor": "#2c3126", "FogStart": 22, "FogEnd": 70}}])
    lamps = [node(f"Glow{i + 1}", [{"type": "Light", "fields": {"Type": "Point", "Color": "#ffe7b0", "Intensity": 0.8, "Range": 8, "Halo": 1.6}}],
                  pos=(x, 9.0, 4)) for i, x in enumerate([-9, -3, 3, 9])]
    showroom = node("Showroom", children=[turntable, *props], id="showroom")
    return [camera, sun, lighting, *lamps, showroom]

# ---------------------------------------------------------------- UI helpers


def clicks(*calls):
    """A press: the shared click sound first, then the calls."""
    return [call(SOUND, "AudioSource", "Play"), *calls]


def menu(method, arg=None):
    return call(MENU, "MainMenuController", method, arg)


def label(value, size=28, color="#ffffff", align="MiddleCenter", bold=True, outline="#00000088"):
    return text(value, size, color, align, bold, outline)


def btn(name, caption, layout, on_click, color=ORANGE, size=30, icon=None, id=None, active=True, text_color="#ffffff", radius=18):
    """A wide button: an optional icon at the left, the caption filling the rest."""
    children = [obj("Shade", [rect((0, 0), (1, 0), (0, 6), (0, 12), pivot=(0.5, 0)), image("#00000030", radius=radius, raycast=False)])]
    if icon:
        children.append(obj("Icon", [rect((0, 0.5), (0, 0.5), (44, 0), (44, 44)), image(text_color, icon, raycast=False)]))
    children.append(obj("Label", [rect((0, 0), (1, 1), (22 if icon else 0, 0), (-44 if icon else -16, 0)), label(caption, size, text_color)]))
    return obj(name, [layout, image(color, radius=radius),
                      {"type": "Button", "fields": {"OnClick": on_click}}], children, id=id, active=active)


def icon_btn(name, icon, layout, on_click, color=EDGE, caption=None, id=None, icon_size=46, radius=20):
    """A square icon button, with an optional small caption under it."""
    children = [obj("Icon", [at(0, 0, icon_size, icon_size), image("#ffffff", icon, raycast=False)])]
    if caption:
        children.append(obj("Caption", [rect((0, 0), (1, 0), (0, -20), (40, 30)), label(caption, 18, BODY)]))
    return obj(name, [layout, image(color, radius=radius), {"type": "Button", "fields": {"OnClick": on_click}}], children, id=id)


def dim(alpha="b0", raycast=True):
    return obj("Dim", [fill(), image("#000000" + alpha, raycast=raycast)])


def header(title, subtitle=None):
    out = [obj("Header", [rect((0, 1), (1, 1), (0, -62), (0, 70)), label(title, 48, KHAKI, outline="#1b2212")])]
    if subtitle:
        out.append(obj("Subheader", [rect((0, 1), (1, 1), (0, -108), (0, 30)), label(subtitle, 22, MUTED, bold=False, outline="#00000088")]))
    return out


def back_button(on_click, name="Back"):
    return icon_btn(name, "back", rect((0, 1), (0, 1), (70, -62), (84, 84)), on_click, color=EDGE, icon_size=44, radius=42)


def modal(name, id, title, body, buttons, width=660, height=430, icon=None, icon_color=GOLD, extra=None, active=False):
    box_children = [
        obj("Top", [rect((0, 1), (1, 1), (0, -40), (0, 80)), image(ORANGE, radius=26, raycast=False)], [
            obj("Title", [fill(), label(title, 34, "#ffffff", outline="#00000088")]),
        ]),
    ]
    if icon:
        box_children.append(obj("Picture", [at(0, height / 2 - 140, 84, 84), image(icon_color, icon, raycast=False)]))
    box_children.append(obj("Body", [at(0, 4 if icon else 30, width - 90, 80), label(body, 23, BODY, bold=False, outline=None)]))
    box_children += extra or []
    box_children += buttons
    return obj(name, [fill(), image("#000000b8")], [
        obj("Box", [at(0, 0, width, height), image(PANEL_SOLID, radius=28)], [
            obj("Edge", [fill(-3), image(EDGE, radius=30, raycast=False)]),
            obj("Inner", [fill(), image(PANEL_SOLID, radius=28, raycast=False)]),
            *box_children,
        ]),
    ], id=id, active=active)

# ---------------------------------------------------------------- screens


def top_bar():
    coins = obj("Coins", [rect((1, 1), (1, 1), (-190, -50), (300, 64)), image("#0c0f09d8", radius=32)], [
        obj("CoinIcon", [rect((0, 0.5), (0, 0.5), (32, 0), (54, 54)), image("#ffffff", "coin", raycast=False)]),
        obj("TotalCoins", [rect((0, 0), (1, 1), (-6, 0), (-128, 0)),
                           label("0", 32, GOLD, "MiddleRight", outline="#00000099"),
                           {"type": "TextCount", "enabled": False, "fields": {"count": True}},
                           {"type": "AudioSource", "enabled": False, "fields": {"Clip": "menu-coin-tick", "Volume": 0.5, "PlayOnAwake": False, "OutputGroup": "Sfx"}}],
            id="coins"),
        # Free coins: a sponsor video for +100.
        obj("FreeCoins", [rect((1, 0.5), (1, 0.5), (-32, 0), (52, 52)), image(GREEN, radius=26),
                          {"type": "Button", "fields": {"OnClick": clicks(menu("SetRewardType", 0), menu("WatchRewardVideo"))}}], [
            obj("Plus", [at(0, 0, 30, 30), image("#ffffff", "plus", raycast=False)]),
        ], id="freeCoins"),
    ])
    hint = obj("FreeCoinsHint", [rect((1, 1), (1, 1), (-190, -96), (300, 24)), label("+100 free coins", 17, MUTED, bold=False)])
    return obj("TopBar", [fill(), image("#00000000", raycast=False)], [coins, hint])


def main_screen():
    daily = obj("DailyReward", [rect((0, 1), (0, 1), (215, -236), (310, 76)), image(GREEN, radius=20),
                                {"type": "Button", "fields": {"OnClick": clicks(call("daily", "DailyReward", "Claim"), menu("CountCoinBalance"))}},
                                {"type": "DailyReward", "fields": {"Label": {"ref": "dailyLabel", "component": "Text"},
                                                                   "Button": {"ref": "daily", "component": "Button"}, "Reward": 100,
                                                                   "ReadyText": "Daily reward +{0}", "ClaimedText": "Come back tomorrow"}}], [
        obj("Shade", [rect((0, 0), (1, 0), (0, 6), (0, 12), pivot=(0.5, 0)), image("#00000030", radius=20, raycast=False)]),
        obj("Icon", [rect((0, 0.5), (0, 0.5), (42, 0), (46, 46)), image(GOLD, "gift", raycast=False)]),
        obj("Label", [rect((0, 0), (1, 1), (26, 0), (-70, 0)), label("Daily reward +100", 24)], id="dailyLabel"),
    ], id="daily")
    return obj("MainScreenPanel", [fill(), image("#00000000", raycast=False)], [
        obj("TitleShade", [rect((0, 1), (0, 1), (310, -112), (560, 190)), image("#0c0f0990", radius=30, raycast=False)]),
        obj("Title", [rect((0, 1), (0, 1), (300, -84), (600, 110)), label("CONVOY", 104, KHAKI, outline="#1b2212")]),
        obj("Subtitle", [rect((0, 1), (0, 1), (300, -160), (600, 40)), label("ARMY DRIVING MISSIONS", 30, ORANGE, outline="#000000aa")]),
        daily,
        btn("LevelShopButton", "LEVEL SHOP", rect((0, 1), (0, 1), (215, -326), (310, 76)),
            clicks(menu("ShowObject", {"ref": "levelShop"})), color=EDGE, size=26, icon="coin", radius=20),
        btn("PlayButton", "PLAY", rect((0.5, 0), (0.5, 0), (0, 86), (380, 104)),
            clicks(menu("HideObject", {"ref": "mainScreen"}), menu("ShowObject", {"ref": "modeSelection"})),
            color=ORANGE, size=46, icon="play", radius=26),
        btn("TruckMenuButton", "TRUCK YARD", rect((0.5, 0), (0.5, 0), (-340, 80), (280, 84)),
            clicks(menu("LoadingDelay")), color=GREEN, size=28, icon="truck"),
        icon_btn("RateButton", "star", rect((1, 0), (1, 0), (-330, 96), (86, 86)),
                 clicks(menu("RateUs"), menu("OpenUrl", STORE_URL)), caption="RATE US"),
        icon_btn("StoreButton", "flag", rect((1, 0), (1, 0), (-220, 96), (86, 86)),
                 clicks(menu("OpenUrl", STORE_URL)), caption="STORE"),
        icon_btn("QuitButton", "close", rect((1, 0), (1, 0), (-110, 96), (86, 86)),
                 clicks(menu("QuitGame")), color=RED, caption="QUIT"),
    ], id="mainScreen")


MODE_CARDS = [
    # name, id, title, icon, colour, info, bindings, lock text
    ("ClassicMode", "modeClassic", "CLASSIC", "truck", "#4f6a2c", "20 cargo missions\nagainst the clock", [menu("OnClassicModeClick")], None),
    ("ModernMode", "modeModern", "MODERN", "steering-wheel", "#2f5a6a", "10 parking levels\nwith five vehicles",
     [menu("OnModrenModeClick"), menu("OfferLockedMode", 1)], "Finish Classic level 4"),
    ("ExtremeMode", "modeExtreme", "EXTREME", "speedometer", "#7a3324", "10 hard parking levels\nwith mines",
     [menu("OnExtremeMoodClick"), menu("OfferLockedMode", 2)], "Finish Modern level 4"),
]


def mode_card(x, name, id, title, icon, color, info, calls, lock):
    # Child order matters: the menu finds a mode's lock picture as child index 2.
    children = [
        obj("Art", [at(0, 92, 150, 150), image("#ffffff", icon, raycast=False)]),
        obj("Title", [at(0, -32, 300, 60), label(title, 44, "#ffffff", outline="#00000099")]),
    ]
    if lock:
        children.append(obj("Lock", [fill(), image("#000000a8", radius=26, raycast=False)], [
            obj("Badge", [at(0, 92, 120, 120), image("#0c0f09e0", "circle", raycast=False)]),
            obj("Padlock", [at(0, 94, 76, 76), image(GOLD, "lock", raycast=False)]),
            obj("Needs", [at(0, -140, 300, 36), label(lock, 22, GOLD)]),
            obj("Or", [at(0, -174, 300, 28), label("or watch a video", 19, BODY, bold=False)]),
        ]))
    else:
        children.append(obj("Ribbon", [at(0, -158, 200, 40), image(ORANGE, radius=20, raycast=False)], [
            obj("Text", [fill(), label("START HERE", 20)])]))
    children.append(obj("Info", [at(0, -88, 300, 60), label(info, 21, BODY, bold=False)]))
    return obj(name, [at(x, -20, 330, 430), image(color, radius=26), {"type": "Button", "fields": {"OnClick": clicks(*calls)}}],
               children, id=id)


def mode_selection():
    cards = [mode_card(x, *c) for x, c in zip((-370, 0, 370), MODE_CARDS)]
    return obj("ModeSelection", [fill(), image("#0b0e08b0", raycast=False)], [
        *header("SELECT MODE", "Cargo runs or precision parking"),
        *cards,
        back_button(clicks(menu("HideObject", {"ref": "modeSelection"}), menu("ShowObject", {"ref": "mainScreen"}))),
    ], id="modeSelection", active=False)


def level_panel(name, id, title, count, columns, color, back_calls, prefix):
    rows = (count + columns - 1) // columns
    cell_w, cell_h, gap = 132, 92, 18
    grid_w = columns * cell_w + (columns - 1) * gap
    grid_h = rows * cell_h + (rows - 1) * gap
    buttons = []
    for i in range(count):
        r, c = divmod(i, columns)
        x = -grid_w / 2 + cell_w / 2 + c * (cell_w + gap)
        y = grid_h / 2 - cell_h / 2 - r * (cell_h + gap) - 26
        bid = f"{prefix}{i + 1}"
        buttons.append(obj(f"Level{i + 1}", [
            at(x, y, cell_w, cell_h), image(color, radius=20),
            {"type": "Button", "fields": {"OnClick": clicks(menu("OnLevelClick", i)), "Interactable": False}},
            {"type": "LevelButtonLook", "fields": {"Lock": {"ref": bid + "Lock"}}},
        ], [
            obj("Shade", [rect((0, 0), (1, 0), (0, 6), (0, 12), pivot=(0.5, 0)), image("#00000038", radius=20, raycast=False)]),
            obj("Number", [rect((0, 0), (1, 1), (0, 8), (0, -16)), label(str(i + 1), 44, "#ffffff", outline="#00000099")]),
            obj("Caption", [rect((0, 0), (1, 0), (0, 15), (0, 22)), label("LEVEL", 15, "#ffffffc0", bold=False, outline=None)]),
            obj("LockImage", [rect((1, 1), (1, 1), (-18, -18), (44, 44)), image("#0c0f09", "circle", raycast=False)], [
                obj("Padlock", [at(0, 1, 28, 28), image(GOLD, "lock", raycast=False)])], id=bid + "Lock"),
        ], id=bid))
    panel = obj("Panel", [at(0, -30, grid_w + 100, grid_h + 120), image(PANEL, radius=30)], [
        obj("Strip", [rect((0, 1), (1, 1), (0, -34), (0, 68)), image(color, radius=30, raycast=False)], [
            obj("Title", [fill(), label(title, 34, "#ffffff", outline="#00000099")])]),
        *buttons,
    ])
    return obj(name, [fill(), image("#0b0e08c0", raycast=False)], [
        *header("SELECT LEVEL"), panel, back_button(clicks(*back_calls)),
    ], id=id, active=False)


def handling_card(k, weight, stats):
    bars = []
    for i, (stat, value) in enumerate(zip(("SPEED", "HANDLING", "ARMOUR"), stats)):
        y = 22 - i * 42
        bars += [
            obj(f"{stat.title()}Caption", [rect((0, 0.5), (0, 0.5), (86, y), (150, 30)), label(stat, 19, MUTED, "MiddleLeft", bold=True, outline=None)]),
            obj(f"{stat.title()}Track", [rect((0, 0.5), (0, 0.5), (250, y), (170, 18)), image("#0c0f09", radius=9, raycast=False)], [
                obj("Fill", [fill(2), image(ORANGE, radius=7, raycast=False, FillMethod="Horizontal", FillAmount=value)])]),
        ]
    return obj(f"Handling{k}", [rect((0, 0), (0, 0), (200, 112), (350, 180)), image(PANEL, radius=24)], [
        obj("Title", [rect((0, 1), (1, 1), (0, -24), (-30, 34)), label("HANDLING", 22, KHAKI, "MiddleLeft")]),
        obj("Class", [rect((0, 1), (1, 1), (0, -24), (-30, 34)), label(weight, 18, ORANGE, "MiddleRight")]),
        *bars,
    ], id=f"handling{k}", active=k == 1)


def garage():
    handling = [handling_card(k, weight, stats) for k, (_, _, _, stats, weight) in enumerate(VEHICLES, start=1)]
    locks, purchases = [], []
    for k in range(2, 6):
        # Positions 4 and 5 start hidden; the menu's first position hides 2 and 3.
        locks.append(obj(f"LockCar{k}", [rect((0.5, 1), (0.5, 1), (0, -190), (260, 60)), image("#0c0f09e0", radius=30, raycast=False)], [
            obj("Padlock", [rect((0, 0.5), (0, 0.5), (36, 0), (38, 38)), image(GOLD, "lock", raycast=False)]),
            obj("Text", [rect((0, 0), (1, 1), (20, 0), (-60, 0)), label("LOCKED", 28, GOLD)]),
        ], id=f"lock{k}", active=k <= 3))
        purchases.append(obj(f"PurchaseCar{k}Button", [rect((1, 0), (1, 0), (-180, 180), (320, 84)), image(ORANGE, radius=20),
                                                          {"type": "Button", "fields": {"OnClick": clicks(menu("UnlockCar"))}}], [
            obj("Shade", [rect((0, 0), (1, 0), (0, 6), (0, 12), pivot=(0.5, 0)), image("#00000030", radius=20, raycast=False)]),
            obj("Caption", [rect((0, 1), (1, 1), (0, -20), (0, 26)), label("UNLOCK", 18, "#ffffffd0", outline=None)]),
            obj("Coin", [rect((0.5, 0.5), (0.5, 0.5), (-78, -10), (38, 38)), image("#ffffff", "coin", raycast=False)]),
            obj("Price", [rect((0.5, 0.5), (0.5, 0.5), (27, -10), (150, 40)), label(f"{PRICES[k]:,}", 32, "#ffffff", "MiddleLeft")]),
        ], id=f"purchase{k}", active=k <= 3))
        # The video offer of a locked vehicle rides on its purchase button's row: shown with it.
        purchases[-1]["children"].append(obj("VideoOffer", [rect((0.5, 1), (0.5, 1), (0, 60), (320, 84)), image(GREEN, radius=20),
                                                            {"type": "Button", "fields": {"OnClick": clicks(menu("WatchRewardVideo"))}}], [
            obj("Shade", [rect((0, 0), (1, 0), (0, 6), (0, 12), pivot=(0.5, 0)), image("#00000030", radius=20, raycast=False)]),
            obj("Icon", [rect((0, 0.5), (0, 0.5), (38, 0), (40, 40)), image("#ffffff", "video", raycast=False)]),
            obj("Caption", [rect((0, 1), (1, 1), (26, -20), (-60, 26)), label("FREE WITH A VIDEO", 16, "#ffffffd0", outline=None)]),
            obj("Offer", [rect((0, 0), (1, 1), (28, -10), (-76, -30)), label("Unlock", 18, "#ffffff")], id=f"offer{k}"),
        ], id=f"video{k}"))
    return obj("Car_SelectionPenal", [fill(), image("#00000000", raycast=False)], [
        obj("Vignette", [rect((0, 0), (1, 0), (0, 0), (0, 230), pivot=(0.5, 0)), image("#0b0e08a0", raycast=False)]),
        obj("Caption", [rect((0.5, 1), (0.5, 1), (0, -50), (600, 30)), label("GARAGE", 24, ORANGE, outline="#000000aa")]),
        obj("CarName", [rect((0.5, 1), (0.5, 1), (0, -100), (700, 64)), label("Army Jeep", 50, KHAKI, outline="#1b2212")], id="carName"),
        icon_btn("Previous", "arrow-left", rect((0, 0.5), (0, 0.5), (80, 30), (96, 96)), clicks(menu("BackClick")), color=ORANGE, icon_size=52, radius=48),
        icon_btn("Next", "arrow-right", rect((1, 0.5), (1, 0.5), (-80, 30), (96, 96)), clicks(menu("NextClick")), color=ORANGE, icon_size=52, radius=48),
        *handling,
        *locks,
        *purchases,
        btn("Select", "SELECT", rect((1, 0), (1, 0), (-180, 74), (320, 90)), clicks(menu("SelectClick")), color=GREEN, size=38, icon="check", radius=22),
        back_button(clicks(menu("CarPanelBackButton"))),
    ], id="garage", active=False)


def overlays():
    coins_panel = modal("WatchVideoToGetCoinsPenal", "coinsPanel", "NOT ENOUGH COINS",
                        "Earn coins on missions, or watch a short sponsor video instead:", [
        btn("Watch", "WATCH VIDEO", rect((0.5, 0), (0.5, 0), (-145, 66), (290, 78)), clicks(menu("WatchRewardVideo")), color=GREEN, size=26, icon="video", id="coinsWatch"),
        btn("Close", "LATER", rect((0.5, 0), (0.5, 0), (160, 66), (200, 78)), clicks(menu("HideObject", {"ref": "coinsPanel"})), color=EDGE, size=26),
    ], icon="coin", icon_color="#ffffff", extra=[
        obj("Offer", [at(0, -56, 560, 40), label("", 28, GOLD)], id="coinsOffer"),
    ])

    def mode_offer(name, id, title, body, offer_id):
        return modal(name, id, title, body, [
            btn("Watch", "WATCH VIDEO", rect((0.5, 0), (0.5, 0), (-145, 66), (290, 78)),
                clicks(menu("HideObject", {"ref": id}), menu("WatchRewardVideo")), color=GREEN, size=26, icon="video", id=id + "Watch"),
            btn("Close", "LATER", rect((0.5, 0), (0.5, 0), (160, 66), (200, 78)), clicks(menu("HideObject", {"ref": id})), color=EDGE, size=26),
        ], icon="lock", extra=[obj("Offer", [at(0, -56, 560, 40), label("", 28, GOLD)], id=offer_id)])

    modern = mode_offer("ModernModeOffer", "modernOffer", "MODERN MODE LOCKED",
                        "Finish Classic level 4 to open it, or open it now with a video:", "modernOfferText")
    extreme = mode_offer("ExtremeModeOffer", "extremeOffer", "EXTREME MODE LOCKED",
                         "Finish Modern level 4 to open it, or open it now with a video:", "extremeOfferText")

    stars = [obj(f"Star{i + 1}", [at(-120 + i * 60, 92, 52, 52), image(GOLD, "star", raycast=False)]) for i in range(5)]
    rate = modal("RateUsStartPenal", "rateUs", "ENJOYING CONVOY?",
                 "If you like the missions, a rating on the store page helps us build more.", [
        btn("Rate", "RATE NOW", rect((0.5, 0), (0.5, 0), (-145, 66), (290, 78)),
            clicks(menu("RateUs"), menu("OpenUrl", STORE_URL), menu("HideObject", {"ref": "rateUs"})), color=ORANGE, size=26, icon="star"),
        btn("Later", "LATER", rect((0.5, 0), (0.5, 0), (160, 66), (200, 78)), clicks(menu("HideObject", {"ref": "rateUs"})), color=EDGE, size=26),
    ], extra=stars)

    # The loading overlay's own image is what fills (left to right) before the truck menu loads.
    loading = obj("LoadingPanel", [fill(), image("#151b10", raycast=True, FillMethod="Horizontal", FillAmount=0)], [
        obj("Card", [at(0, 0, 560, 300), image("#0c0f09e8", radius=30, raycast=False)], [
            obj("Truck", [at(0, 60, 150, 110), image(KHAKI, "truck", raycast=False)]),
            obj("Title", [at(0, -30, 500, 60), label("TRUCK YARD", 44, KHAKI, outline="#1b2212")]),
            obj("Text", [at(0, -90, 500, 40), label("Loading...", 26, ORANGE)]),
        ]),
        obj("Tip", [rect((0, 0), (1, 0), (0, 70), (0, 40)), label("Pick a truck, pick a level, deliver the cargo.", 22, MUTED, bold=False)]),
    ], id="loading", active=False)
    ads = obj("AdsLoadingPenal", [fill(), image("#000000d0")], [
        obj("Card", [at(0, 0, 520, 260), image(PANEL_SOLID, radius=30, raycast=False)], [
            obj("Icon", [at(0, 50, 90, 90), image(ORANGE, "video", raycast=False)]),
            obj("Title", [at(0, -30, 460, 50), label("AD LOADING...", 36, KHAKI)]),
            obj("Text", [at(0, -80, 460, 36), label("Your mission starts right after", 22, BODY, bold=False)]),
        ]),
    ], id="adsLoading", active=False)
    return [coins_panel, modern, extreme, rate, ads, loading]


def controller():
    def refs(ids, component=None):
        return [{"ref": i, "component": component} if component else {"ref": i} for i in ids]
    fields = {
        "LevelPanel": {"ref": "classicLevels"},
        "ExtremeModeLevels": {"ref": "extremeLevels"},
        "Car_SelectionPenal": {"ref": "garage"},
        "_mainMenuAllObjects": {"ref": "showroom"},
        "LevelPanelRadar": {"ref": "modernLevels"},
        "RateUsStartPenal": {"ref": "rateUs"},
        "MainScreenPanel": {"ref": "mainScreen"},
        "ModeSelection": {"ref": "modeSelection"},
        "CarSelectionPanel": {"ref": "garage"},
        "Mode1Levels": refs([f"classic{i}" for i in range(1, 21)], "Button"),
        "Mode2Levels": refs([f"modern{i}" for i in range(1, 11)], "Button"),
        "Mode3Levels": refs([f"extreme{i}" for i in range(1, 11)], "Button"),
        "TotalCoins": {"ref": "coins", "component": "Text"},
        "ControllerType": 0,
        "LoadingPanel": {"ref": "loading"},
        "DailyReward": {"ref": "daily"},
        "Mode2Btn": {"ref": "modeModern"},
        "Mode3Btn": {"ref": "modeExtreme"},
        "VideoRewardType": 0,
        "AdsLoadingPenal": {"ref": "adsLoading"},
        "Cars": refs([f"car{k}" for k in range(1, 6)]),
        "HandlingImage": refs([f"handling{k}" for k in range(1, 6)]),
        "PurchaseCar2Button": {"ref": "purchase2"}, "LockCar2": {"ref": "lock2"},
        "PurchaseCar3Button": {"ref": "purchase3"}, "LockCar3": {"ref": "lock3"},
        "PurchaseCar4Button": {"ref": "purchase4"}, "LockCar4": {"ref": "lock4"},
        "PurchaseCar5Button": {"ref": "purchase5"}, "LockCar5": {"ref": "lock5"},
        "WatchVideoToGetCoinsPenal": {"ref": "coinsPanel"},
        "BtnReward": refs(["coinsWatch", "modernOfferWatch", "extremeOfferWatch", "video2", "video3", "video4", "video5", "freeCoins"], "Button"),
        "CommentText": [],
        "CarNames": [v[0] for v in VEHICLES],
        "CarNameText": {"ref": "carName", "component": "Text"},
        "VideoOfferTexts": refs(["offer2", "offer3", "offer4", "offer5", "coinsOffer", "modernOfferText", "extremeOfferText"], "Text"),
        "ModernModeOffer": {"ref": "modernOffer"},
        "ExtremeModeOffer": {"ref": "extremeOffer"},
    }
    return obj("MainMenu", [{"type": "MainMenuController", "fields": fields}], id=MENU)


SHOTS = {
    # panel -> (objects to show, objects to hide)
    "main": ([], []),
    "modes": (["modeSelection"], ["mainScreen"]),
    "classic": (["classicLevels"], ["mainScreen"]),
    "modern": (["modernLevels"], ["mainScreen"]),
    "extreme": (["extremeLevels"], ["mainScreen"]),
    "garage": (["garage"], ["mainScreen"]),
    "coins": (["garage", "coinsPanel"], ["mainScreen"]),
    "modern-offer": (["modeSelection", "modernOffer"], ["mainScreen"]),
    "rate-us": (["rateUs"], []),
    "loading": (["loading"], []),
    "ads-loading": (["garage", "adsLoading"], ["mainScreen"]),
}


def scene_objects(shot=None):
    classic = level_panel("LevelPanel", "classicLevels", "CLASSIC MODE  -  CARGO MISSIONS", 20, 5, "#4f6a2c",
                          [menu("LevelPanelBackButton")], "classic")
    modern = level_panel("LevelPanelRadar", "modernLevels", "MODERN MODE  -  PARKING", 10, 5, "#2f5a6a",
                         [menu("LevelPanelBackButton")], "modern")
    extreme = level_panel("ExtremeModeLevels", "extremeLevels", "EXTREME MODE  -  PARKING", 10, 5, "#7a3324",
                          [menu("HideObject", {"ref": "extremeLevels"}), menu("LevelPanelBackButton")], "extreme")
    canvas = obj("Canvas", [{"type": "Canvas"}], [
        main_screen(), mode_selection(), classic, modern, extreme, garage(), top_bar(), *overlays(),
        # The level shop: a template written by tools/MenuScenes.
        {"template": "LevelShop", "id": "levelShop", "active": False},
    ])
    sound = obj("Button_Sound", [{"type": "AudioSource", "fields": {"Clip": "menu-click", "Volume": 0.8, "PlayOnAwake": False, "OutputGroup": "Sfx"}}], id=SOUND)
    music = obj("Music", [{"type": "AudioSource", "fields": {"Clip": "menu-theme", "Volume": 0.45, "Loop": True, "PlayOnAwake": True, "OutputGroup": "Music"}}])
    objects = [*hangar(), canvas, controller(), sound, music]
    if shot:
        show, hide = SHOTS[shot]
        def walk(o):
            if o.get("id") in show: o.pop("active", None)
            if o.get("id") in hide: o["active"] = False
            for c in o.get("children", []): walk(c)
        for o in objects: walk(o)
    return objects


def write_assets(root):
    for name, entries in (("textures.menu.json", TEXTURES), ("sounds.menu.json", SOUNDS), ("materials.menu.json", MATERIALS)):
        with open(os.path.join(root, name), "w") as f:
            f.write(json.dumps(entries, indent=1))
            f.write("\n")


def main(argv):
    comment = "Main menu: hangar with the garage turntable, modes, levels, garage, offers. Written by tools/menu_scene.py."
    if len(argv) == 3 and argv[0] == "--shot":
        shot, out = argv[1], argv[2]
        if shot not in SHOTS: sys.exit(f"unknown panel {shot} (known: {', '.join(SHOTS)})")
        if os.path.exists(out): shutil.rmtree(out)
        shutil.copytree(ASSETS, out)
        write_assets(out)
        write(os.path.join(out, "scenes", "Main Menu.json"), scene_objects(shot), comment)
        return
    if argv: sys.exit(__doc__)
    write_assets(ASSETS)
    write(os.path.join(ASSETS, "scenes", "Main Menu.json"), scene_objects(), comment)


if __name__ == "__main__":
    main(sys.argv[1:])
