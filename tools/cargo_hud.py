#!/usr/bin/env python3
"""Writes the cargo mission HUD template: assets/templates/cargo-hud/MissionHud.json.
Rerun after editing: python3 tools/cargo_hud.py

The HUD is placed once in "GamePlay" as {"template": "MissionHud", "id": "hud"}; the scene's
Gameplay and CarEnable reach its panels as "hud/<id>" (see the ids below). PlayUI and the start
relay sit on the root, so every button here binds inside the template. The bottom 260 units of
the screen stay free for the vehicle controller's own wheel, arrows and pedals."""
import json, os, sys
sys.path.insert(0, os.path.dirname(__file__))
from ui import rect, at, fill, image, text, obj, call

OUT = os.path.join(os.path.dirname(__file__), "..", "assets", "templates", "cargo-hud", "MissionHud.json")

ROOT_ID = "MissionHud"
ORANGE, GREEN, RED, DARK, SLATE = "#e08a1e", "#4f8a2e", "#b3392a", "#141a10", "#2c3622"
CREAM, KHAKI = "#f2e6c2", "#c9d3a3"

def play_ui(method):
    return call(ROOT_ID, "PlayUI", method)

def top_left(x, y, w, h):
    return rect((0, 1), (0, 1), (x, y), (w, h))

def top_right(x, y, w, h):
    return rect((1, 1), (1, 1), (x, y), (w, h))

def icon_button(name, layout, sprite, on_click, icon_id=None, color=DARK + "cc", icon_color=CREAM):
    """A round HUD button with an icon; the icon has its own id when code swaps it."""
    return obj(name, [layout, image(color, radius=42), {"type": "Button", "fields": {"OnClick": on_click}}], [
        obj("Ring", [fill(3), image(KHAKI + "80", "ring", raycast=False)]),
        obj("Icon", [fill(18), image(icon_color, sprite, raycast=False, PreserveAspect=True)], id=icon_id),
    ], id=name if icon_id is None else None)

def big_button(name, label, layout, on_click, color, icon, id, size=30):
    """A wide rounded button with a shadow, an icon on the left and a bold label."""
    return obj(name, [layout, image(color, radius=22), {"type": "Button", "fields": {"OnClick": on_click}}], [
        obj("Shine", [rect((0, 0.5), (1, 1), (0, -2), (-12, -6)), image("#ffffff1c", radius=18, raycast=False)]),
        obj("Icon", [rect((0, 0.5), (0, 0.5), (46, 0), (44, 44)), image("#ffffff", icon, raycast=False, PreserveAspect=True)]),
        obj("Label", [rect((0, 0), (1, 1), (22, 0), (-60, 0)), text(label, size, "#ffffff", bold=True, outline="#00000066")]),
    ], id=id)

def square_button(name, layout, on_click, color, icon, id, caption):
    """A square icon button with a caption under it (home, replay on the outcome cards)."""
    return obj(name, [layout, image(color, radius=22), {"type": "Button", "fields": {"OnClick": on_click}}], [
        obj("Icon", [rect((0.5, 0.5), (0.5, 0.5), (0, 8), (46, 46)), image("#ffffff", icon, raycast=False, PreserveAspect=True)]),
        obj("Caption", [rect((0, 0), (1, 0), (0, 16), (0, 24)), text(caption, 17, "#ffffffdd", bold=True)]),
    ], id=id)

def card(name, w, h, title, header_color, children, y=0, id=None, active=False):
    """A dimmed full-screen overlay with a centred card and a coloured header; blocks the game behind."""
    box = obj("Card", [at(0, y, w, h), image(DARK + "f2", radius=30)], [
        obj("Border", [fill(-3), image(KHAKI + "40", radius=33, raycast=False)]),
        obj("Body", [fill(), image(DARK + "f6", radius=30, raycast=False)]),
        obj("Header", [rect((0, 1), (1, 1), (0, -42), (-24, 64)), image(header_color, radius=22, raycast=False)], [
            obj("Stripe", [rect((0, 0), (1, 0), (0, 4), (-36, 6)), image("#00000030", radius=3, raycast=False)]),
            obj("Title", [fill(), text(title, 34, "#ffffff", bold=True, outline="#00000080")]),
        ]),
        *children,
    ])
    return obj(name, [fill(), image("#000000a0"), {"type": "SteringOff"}], [box], id=id or name, active=active)

def play_panel():
    timer = obj("Timer", [rect((0.5, 1), (0.5, 1), (0, -52), (230, 76)), image(DARK + "d8", radius=38)], [
        obj("Edge", [fill(-2), image(ORANGE + "aa", radius=40, raycast=False)]),
        obj("Back", [fill(), image(DARK + "ee", radius=38, raycast=False)]),
        obj("Clock", [rect((0, 0.5), (0, 0.5), (46, 0), (44, 44)), image(ORANGE, "clock", raycast=False)]),
        obj("TimeText", [rect((0, 0), (1, 1), (24, 0), (-76, 0)), text("0", 44, "#ffffff", bold=True, outline="#000000aa")], id="TimeText"),
        obj("Unit", [rect((1, 0), (1, 1), (-26, 0), (40, 0)), text("s", 24, KHAKI, bold=True)]),
    ])
    return obj("PlayPanel", [fill()], [
        icon_button("PauseBtn", top_left(64, -60, 88, 88), "pause", [play_ui("OnPauseClick")]),
        timer,
        icon_button("TiltSteerBtn", top_right(-168, -60, 88, 88), "steering-wheel", [play_ui("OnTitlSteertouchClick")], icon_id="TiltSteerIcon"),
        icon_button("LightBtn", top_right(-64, -60, 88, 88), "light-off", [play_ui("OnLightOnOffClick")], icon_id="LightIcon"),
    ], id="PlayPanel")

def objective(name, sprite, line1, line2):
    return obj(name, [rect((0, 0.5), (1, 0.5), (0, 34), (-60, 150)), image(SLATE + "cc", radius=18, raycast=False)], [
        obj("Badge", [rect((0, 0.5), (0, 0.5), (74, 0), (104, 104)), image(ORANGE, "circle", raycast=False)], [
            obj("Icon", [fill(20), image(DARK, sprite, raycast=False, PreserveAspect=True)]),
        ]),
        obj("Title", [rect((0, 0.5), (1, 1), (78, -4), (-170, -8)), text(line1, 28, "#ffffff", "MiddleLeft", bold=True)]),
        obj("Text", [rect((0, 0), (1, 0.5), (78, 6), (-170, -8)), text(line2, 21, KHAKI, "UpperLeft")]),
    ], id=name, active=False)

def start_panel():
    # 640 wide and raised so the card stays clear of the steering (left) and pedals (right).
    return card("StartPanel", 640, 420, "MISSION BRIEFING", ORANGE, [
        objective("SoldierText", "soldier", "Pick up 4 soldiers",
                  "Stop in the loading zone, let the squad board,\nthen drive them through the gate to the base."),
        objective("CargoText", "crate", "Deliver the cargo",
                  "Stop in the loading zone to take the load on board,\nthen haul it through the gate to the base."),
        obj("Hint", [rect((0, 0), (1, 0), (0, 132), (-60, 28)), text("Beat the clock  •  Avoid mines  •  Gates open once loaded", 18, KHAKI + "cc")]),
        big_button("StartBtn", "START", rect((0.5, 0), (0.5, 0), (0, 66), (320, 84)),
                   [call(ROOT_ID, "GameplayRelay", "OnStartBtnClick")], GREEN, "play", "StartBtn", size=36),
    ], y=30, active=True)

def pause_panel():
    return card("PausePanel", 520, 420, "PAUSED", SLATE, [
        big_button("ResumeBtn", "RESUME", rect((0.5, 1), (0.5, 1), (0, -142), (380, 80)), [play_ui("OnResumeClick")], GREEN, "play", "ResumeBtn"),
        big_button("RestartBtn", "RESTART", rect((0.5, 1), (0.5, 1), (0, -240), (380, 80)), [play_ui("OnRestartClick")], ORANGE, "restart", "PauseRestartBtn"),
        big_button("HomeBtn", "MAIN MENU", rect((0.5, 1), (0.5, 1), (0, -338), (380, 80)), [play_ui("OnMainMenuClick")], SLATE, "home", "PauseHomeBtn"),
    ], y=30)

def banner(name, label, sprite, color, text_color, y, w):
    return obj(name, [rect((0.5, 1), (0.5, 1), (0, y), (w, 72)), image(color, radius=36, raycast=False)], [
        obj("Icon", [rect((0, 0.5), (0, 0.5), (50, 0), (46, 46)), image(text_color, sprite, raycast=False, PreserveAspect=True)]),
        obj("Label", [rect((0, 0), (1, 1), (28, 0), (-96, 0)), text(label, 32, text_color, bold=True)]),
    ], id=name, active=False)

def stop_panel():
    # A banner, not a cover: the player watches the soldiers walk up or the load go on.
    return obj("StopPanel", [rect((0.5, 1), (0.5, 1), (0, -148), (520, 76)), image(DARK + "e6", radius=38, raycast=False)], [
        obj("Edge", [fill(-2), image(ORANGE + "bb", radius=40, raycast=False)]),
        obj("Back", [fill(), image(DARK + "f0", radius=38, raycast=False)]),
        obj("Icon", [rect((0, 0.5), (0, 0.5), (50, 0), (46, 46)), image(ORANGE, "truck", raycast=False, PreserveAspect=True)]),
        obj("Label", [rect((0, 0), (1, 1), (28, 0), (-96, 0)), text("Loading… please wait", 30, "#ffffff", bold=True)]),
    ], id="StopPanel", active=False)

def complete_panel():
    stars = [obj(f"Star{k}", [rect((0.5, 1), (0.5, 1), (x, y), (s, s)), image("#f9c935", "star", raycast=False)])
             for k, (x, y, s) in enumerate([(-92, -134, 62), (0, -142, 78), (92, -134, 62)], 1)]
    return card("LevelComplete", 660, 480, "MISSION COMPLETE", GREEN, [
        *stars,
        obj("Reward", [rect((0.5, 1), (0.5, 1), (0, -250), (420, 92)), image(SLATE + "cc", radius=24, raycast=False)], [
            obj("Caption", [rect((0, 1), (1, 1), (0, -16), (0, 24)), text("REWARD", 18, KHAKI, bold=True)]),
            obj("Coin", [rect((0.5, 0.5), (0.5, 0.5), (-96, -8), (52, 52)), image("#ffffff", "coin", raycast=False)]),
            obj("ScoreText", [rect((0.5, 0.5), (0.5, 0.5), (30, -8), (200, 56)), text("0", 46, "#f9c935", "MiddleLeft", bold=True, outline="#00000099")], id="ScoreText"),
        ]),
        # Replay takes the player one level back ("Level" 7 plays 6, level 1 plays 1), so it is
        # labelled for what it does; playing this level again is the restart button.
        square_button("HomeBtn", rect((0.5, 0), (0.5, 0), (-253, 72), (88, 96)), [play_ui("OnMainMenuBtnClick")], SLATE, "home", "CompleteHomeBtn", "MENU"),
        square_button("ReplayBtn", rect((0.5, 0), (0.5, 0), (-155, 72), (88, 96)), [play_ui("OnLevelCompleteReplay")], SLATE, "back", "ReplayBtn", "PREV"),
        square_button("RestartBtn", rect((0.5, 0), (0.5, 0), (-57, 72), (88, 96)), [play_ui("OnRestartClick")], ORANGE, "restart", "CompleteRestartBtn", "AGAIN"),
        big_button("NextBtn", "NEXT LEVEL", rect((0.5, 0), (0.5, 0), (157, 72), (280, 96)), [play_ui("OnNextLevelBtnClick")], GREEN, "next", "NextBtn", size=30),
    ], y=20)

def fail_panel():
    return card("LevelFail", 600, 400, "MISSION FAILED", RED, [
        obj("Icon", [rect((0.5, 1), (0.5, 1), (0, -150), (84, 84)), image(RED, "close", raycast=False)]),
        obj("Text", [rect((0.5, 1), (0.5, 1), (0, -226), (520, 40)), text("The convoy didn't make it. Try again!", 24, KHAKI)]),
        square_button("HomeBtn", rect((0.5, 0), (0.5, 0), (-150, 72), (96, 96)), [play_ui("OnHomeClickFail")], SLATE, "home", "FailHomeBtn", "MENU"),
        big_button("RestartBtn", "RETRY", rect((0.5, 0), (0.5, 0), (60, 72), (280, 96)), [play_ui("OnRestartClickFail")], ORANGE, "restart", "FailRestartBtn", size=34),
    ], y=30)

def ads_panel():
    return obj("AdsLoadingPenal", [fill(), image("#000000c0")], [
        obj("Label", [at(0, 0, 600, 80), text("Loading ad…", 34, "#ffffff", bold=True)]),
    ], id="AdsLoadingPenal", active=False)

def hud():
    fields = {
        "PlayPanel": {"ref": "PlayPanel"}, "PausePanel": {"ref": "PausePanel"},
        "AdsLoadingPenal": {"ref": "AdsLoadingPenal"},
        "TiltSteertouch": {"ref": "TiltSteerIcon"}, "Tilt": "tilt", "Touch": "touch", "Steer": "steering-wheel",
        "LightBtn": {"ref": "LightIcon"}, "LightOn": "light-on", "LightOff": "light-off",
    }
    return obj("MissionHud", [{"type": "Canvas", "fields": {"SortOrder": 10}}, {"type": "PlayUI", "fields": fields}, {"type": "GameplayRelay"}], [
        play_panel(),
        stop_panel(),
        banner("TurnText", "Turn ahead!", "arrow-right", "#f2c230", DARK, -250, 420),
        start_panel(),
        pause_panel(),
        complete_panel(),
        fail_panel(),
        ads_panel(),
    ], id=ROOT_ID)

def dump(value, indent=0):
    """JSON with anything short on one line, so a component reads as one or two lines."""
    flat = json.dumps(value, ensure_ascii=False)
    if len(flat) + indent <= 150 or not isinstance(value, (dict, list)):
        return flat
    pad, inner = " " * indent, " " * (indent + 1)
    if isinstance(value, list):
        return "[\n" + ",\n".join(inner + dump(v, indent + 1) for v in value) + "\n" + pad + "]"
    return "{\n" + ",\n".join(f"{inner}{json.dumps(k)}: {dump(v, indent + 1)}" for k, v in value.items()) + "\n" + pad + "}"

def main():
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "w", encoding="utf-8") as f:
        f.write(dump({"comment": "Cargo mission HUD. Written by tools/cargo_hud.py; edit that and rerun.", "root": hud()}))
        f.write("\n")

if __name__ == "__main__":
    main()
