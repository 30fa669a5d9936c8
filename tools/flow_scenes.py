#!/usr/bin/env python3
"""Writes the start-up scenes: assets/scenes/Start.json, Splash.json, Menu.json and the plain
GameMenu and ParkingMode scenes. Rerun after editing: python3 tools/flow_scenes.py"""
import os, sys
sys.path.insert(0, os.path.dirname(__file__))
from ui import *

ROOT = os.path.join(os.path.dirname(__file__), "..", "assets", "scenes")
POLICY_URL = "https://convoy-game.example.org/privacy"

def backdrop(sprite="bg-olive"):
    return [
        obj("Background", [fill(), image("#ffffff", sprite, raycast=False)]),
        obj("Camo", [rect((0, 0), (1, 0), (0, 60), (0, 120)), image("#ffffff22", "camo-strip", raycast=False)]),
    ]

def start_scene():
    policy = obj("PolicyPannel", [at(0, -10, 760, 470), image("#141a10ee", radius=28)], [
        obj("Header", [rect((0, 1), (1, 1), (0, -44), (0, 88)), image("#e08a1e", radius=28, raycast=False)], [
            obj("Title", [fill(), text("Before we roll out", 38, bold=True, outline="#00000088")]),
        ]),
        obj("Shield", [at(-300, 70, 72, 72), image("#c9d3a3", "check", raycast=False)]),
        obj("Body", [rect((0, 0), (1, 1), (40, 10), (-200, -230)),
                     text("Convoy keeps your progress (coins, unlocked levels and vehicles) "
                          "in one file on this computer. Nothing is sent anywhere: "
                          "no account, no tracking, and the sponsor clips are part of the game.\n\n"
                          "Please read and accept our privacy policy to start.",
                          22, "#e8ecd8", "MiddleLeft")]),
        button("PolicyLink", "Privacy policy", at(-170, -165, 300, 70),
               [call("policy", "policypannel", "openlink", POLICY_URL)], color="#3c4a2c", size=26, icon="flag"),
        button("Accept", "Accept", at(170, -165, 300, 70),
               [call("policy", "policypannel", "AcceptPolicy")], color="#e08a1e", size=30, icon="check"),
    ], id="policyPanel")

    loading = obj("Loading", [
        rect((0.5, 0), (0.5, 0), (0, 150), (700, 40)),
        text("0%", 26, "#ffffff", "MiddleRight", bold=True, outline="#00000088"),
        {"type": "LoadingProgress", "fields": {"PeakValue": 100, "FunWait": 0.3, "nextScene": 1,
                                                "LoadingLine": {"ref": "loadingBar", "component": "Slider"}}},
    ], [
        obj("Caption", [fill(), text("Loading supplies...", 26, "#ffffff", "MiddleLeft", bold=True, outline="#00000088")]),
        obj("Bar", [rect((0, 0), (1, 0), (0, -30), (0, 26)), image("#0c0f09cc", radius=13),
                    {"type": "Slider", "fields": {"Interactable": False, "FillRect": {"ref": "loadingFill", "component": "RectTransform"}}}], [
            obj("Fill", [fill(3), image("#f2a33a", radius=10, raycast=False)], id="loadingFill"),
        ], id="loadingBar"),
    ], id="loading", active=False)

    quit_panel = obj("QuitPanel", [fill(), image("#000000aa")], [
        obj("Box", [at(0, 0, 560, 300), image("#141a10f2", radius=28)], [
            obj("Question", [rect((0, 0.5), (1, 1), (0, 0), (0, 0)), text("Leave Convoy?", 40, bold=True)]),
            button("Yes", "Quit", at(-130, -70, 220, 76), [call("quit", "QuitScript", "YesClick")], color="#a83a2a"),
            button("No", "Stay", at(130, -70, 220, 76), [call("quit", "QuitScript", "NoClick")], color="#4f7a32"),
        ]),
    ], id="quitPanel")

    canvas = obj("Canvas", [{"type": "Canvas"}, {"type": "policypannel", "fields": {"PolicyPannel": {"ref": "policyPanel"}, "Loading": {"ref": "loading"}}}], [
        *backdrop(),
        obj("Title", [rect((0, 1), (1, 1), (0, -70), (0, 110)), text("CONVOY", 86, "#f2e6c2", bold=True, outline="#1b2212")]),
        policy, loading,
        obj("Version", [rect((1, 0), (1, 0), (-16, 16), (300, 30), pivot=(1, 0)), text("v1.0", 18, "#ffffff88", "LowerRight")]),
        quit_panel,
    ], id="policy")
    quitter = obj("Quit", [{"type": "QuitScript", "fields": {"quit": {"ref": "quitPanel"}}}], id="quit")
    write(os.path.join(ROOT, "Start.json"), [canvas, quitter], "Start: consent panel, loading bar, quit confirmation. Written by tools/flow_scenes.py.")

def splash_scene():
    canvas = obj("Canvas", [{"type": "Canvas"}], [
        *backdrop("bg-dusk"),
        obj("Emblem", [at(0, 120, 260, 260), image("#ffffff18", "star", raycast=False)]),
        obj("Title", [at(0, 120, 1000, 140), text("CONVOY", 120, "#f2e6c2", bold=True, outline="#1b2212")]),
        obj("Subtitle", [at(0, 30, 1000, 50), text("ARMY SUPPLY MISSIONS", 34, "#e08a1e", bold=True, outline="#00000088")]),
        obj("Truck", [at(0, -110, 300, 170), image("#dfe6c8", "truck", raycast=False)]),
        obj("Road", [rect((0, 0.5), (1, 0.5), (0, -200), (0, 8)), image("#e8d9a855", raycast=False)]),
        obj("Prompt", [rect((0, 0), (1, 0), (0, 80), (0, 60)), text("Loading...", 34, "#ffffff", bold=True, outline="#000000aa")], id="prompt"),
        obj("Hint", [rect((0, 0), (1, 0), (0, 36), (0, 30)), text("Drive safe. Watch for mines.", 20, "#ffffffaa")]),
    ])
    splash = obj("Splash", [{"type": "SplashScript", "fields": {"TimeToLoadScene": 1.0, "m_Text": {"ref": "prompt", "component": "Text"}}}])
    write(os.path.join(ROOT, "Splash.json"), [canvas, splash], "Splash: title screen that loads the main menu and waits for a tap. Written by tools/flow_scenes.py.")

def forwarder_scene():
    canvas = obj("Canvas", [{"type": "Canvas"}], [*backdrop(),
        obj("Note", [at(0, 0, 800, 60), text("Heading to the truck yard...", 34, bold=True, outline="#00000088")])])
    write(os.path.join(ROOT, "Menu.json"), [canvas, obj("Forward", [{"type": "Start_Loading"}])],
          "Menu: forwards to the truck menu through the loading screen. Written by tools/flow_scenes.py.")

def plain_scene(file, title, lines, way_on):
    canvas = obj("Canvas", [{"type": "Canvas"}], [*backdrop(),
        obj("Panel", [at(0, 0, 820, 420), image("#141a10ee", radius=28)], [
            obj("Title", [rect((0, 1), (1, 1), (0, -60), (0, 80)), text(title, 42, bold=True, outline="#00000088")]),
            obj("Body", [rect((0, 0), (1, 1), (0, 20), (-80, -200)), text(lines, 24, "#e8ecd8")]),
            button("Back", "Main menu", at(0, -150, 320, 76), [call("link", "SceneLink", "LoadScene", way_on)], icon="home"),
        ])])
    write(os.path.join(ROOT, file), [canvas, obj("Link", [{"type": "SceneLink"}], id="link")],
          f"{title}: a plain scene until its content lands. Written by tools/flow_scenes.py.")

start_scene()
splash_scene()
forwarder_scene()
plain_scene("GameMenu.json", "Truck yard", "The truck menu will hold the twenty Classic levels,\nthe three trucks to buy and the music switch.", "Main Menu")
plain_scene("ParkingMode.json", "Parking range", "The parking levels of Modern and Extreme mode\nwill be played here.", "Main Menu")
if not os.path.exists(os.path.join(ROOT, "GamePlay.json")):
    plain_scene("GamePlay.json", "Cargo missions", "The twenty cargo missions of Classic mode\nwill be played here.", "Main Menu")
if not os.path.exists(os.path.join(ROOT, "Main Menu.json")):
    plain_scene("Main Menu.json", "Main menu", "Modes, levels and the garage.", "Splash")
