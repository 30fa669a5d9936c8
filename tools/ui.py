"""Small helpers for writing scene JSON of UI screens (used by the scene generator scripts)."""
import json

def rect(amin, amax, pos=(0, 0), size=(0, 0), pivot=(0.5, 0.5)):
    return {"type": "RectTransform", "fields": {"AnchorMin": list(amin), "AnchorMax": list(amax),
            "Pivot": list(pivot), "AnchoredPosition": list(pos), "SizeDelta": list(size)}}

def at(x, y, w, h, anchor=(0.5, 0.5)):
    """A box of w x h centred at (x, y) reference pixels from the anchor point."""
    return rect(anchor, anchor, (x, y), (w, h))

def fill(inset=0):
    return rect((0, 0), (1, 1), (0, 0), (-2 * inset, -2 * inset))

def image(color="#ffffff", sprite=None, radius=0, raycast=True, **extra):
    f = {"Color": color, "CornerRadius": radius, "RaycastTarget": raycast}
    if sprite: f["Sprite"] = sprite
    f.update(extra)
    return {"type": "Image", "fields": f}

def text(value, size=28, color="#ffffff", align="MiddleCenter", bold=False, outline=None):
    f = {"Value": value, "FontSize": size, "Color": color, "Align": align, "Bold": bold}
    if outline: f["OutlineColor"] = outline
    return {"type": "Text", "fields": f}

def obj(name, components, children=None, id=None, active=True, tag=None, **extra):
    o = {"name": name}
    if id: o["id"] = id
    if not active: o["active"] = False
    if tag: o["tag"] = tag
    o.update(extra)
    o["components"] = components
    if children: o["children"] = children
    return o

def call(target, component, method, arg=None):
    b = {"target": target, "component": component, "method": method}
    if arg is not None: b["arg"] = arg
    return b

def button(name, label, layout, on_click, color="#e08a1e", text_color="#ffffff", size=30, id=None, icon=None, radius=18, active=True, interactable=True):
    children = []
    if icon:
        children.append(obj("Icon", [rect((0, 0.5), (0, 0.5), (40, 0), (40, 40)), image(text_color, icon, raycast=False)]))
    children.append(obj("Label", [rect((0, 0), (1, 1), (18 if icon else 0, 0), (-36 if icon else 0, 0)),
                                  text(label, size, text_color, bold=True, outline="#00000066")]))
    components = [layout, image(color, radius=radius),
                  {"type": "Button", "fields": {"OnClick": on_click, "Interactable": interactable}}]
    return obj(name, components, children, id=id, active=active)

def write(path, objects, comment):
    with open(path, "w") as f:
        f.write(json.dumps({"comment": comment, "objects": objects}, indent=1))
        f.write("\n")
