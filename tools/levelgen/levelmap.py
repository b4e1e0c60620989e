"""The level map: the button on every level's tap-to-start screen that opens it, and the map screen in the UI scene
(a 9:16 area the LevelMap fits to the window, a list of pooled rows, a header with Done and a footer with the keys).
The map's entries are not data: they follow the main progression and the cores' level lists."""

ROWS = 10  # pooled rows: enough to cover the list's height (1420 units) at one row per 176 units, plus one
ROW_HEIGHT = 176
LIST_TOP = 300
LIST_HEIGHT = 1420
FULL = {"anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]}


def open_button(id_, image, text, pos=(-36, -262)):
    """A pill at the top right, under the HUD, that opens the map of the UI scene through its own component."""
    return image(id_, pos, (300, 96), "#5B2BB5FF", "Pill", anchor=(1, 1), pivot=(1, 1), raycast=True,
                 extra=[{"type": "Button", "onClick": [{"target": "#%s/LevelMapButton" % id_, "method": "Open"}]},
                        {"type": "LevelMapButton"}],
                 children=[text(id_ + "Text", "LEVELS", 50, (0, 2), (300, 96))])


def tap_panel_button(by_id, image, text):
    tap = by_id.get("tapPanel")
    if tap:
        tap["children"].append(open_button("mapOpenTap", image, text))


def row(i, image, text):
    id_ = "mapRow%d" % i
    stars = [image("%sStar%d" % (id_, s), (30 + s * 86, 0), (76, 76), "#FFFFFF2E", "Star") for s in range(3)]
    return image(id_, (0, -i * ROW_HEIGHT), (960, 156), "#00000000", anchor=(0.5, 1), pivot=(0.5, 1), raycast=True,
                 extra=[{"type": "Button", "onClick": [{"target": "#%s/LevelMapRow" % id_, "method": "Tap"}]},
                        {"type": "LevelMapRow", "map": "#mapCanvas/LevelMap", "root": "#%s" % id_,
                         "card": "#%sCard/Image" % id_, "focus": "#%sFocus" % id_, "title": "#%sTitle/Text" % id_,
                         "subtitle": "#%sStage/Text" % id_, "badge": "#%sBadgeText/Text" % id_,
                         "badgePill": "#%sBadge/Image" % id_, "stars": ["#%sStar%d/Image" % (id_, s) for s in range(3)]}],
                 children=[
                     image(id_ + "Focus", (0, 0), (984, 176), "#FFE14FFF", "Card", active=False),
                     image(id_ + "Card", (0, 0), (960, 156), "#3B1E6BF2", "Card"),
                     text(id_ + "Title", "", 54, (-250, 24), (400, 70)),
                     text(id_ + "Stage", "", 34, (-250, -34), (400, 50), "#FFFFFFCC", style="Normal"),
                 ] + stars + [
                     image(id_ + "Badge", (-120, 0), (190, 84), "#3FC77FFF", "Pill", anchor=(1, 0.5), children=[
                         text(id_ + "BadgeText", "", 42, (0, 2), (190, 84))]),
                 ])


def map_canvas(image, text):
    top, bottom = (0.5, 1), (0.5, 0)
    viewport = {"id": "mapViewport", "name": "MapList",
                "rect": {"anchorMin": list(top), "anchorMax": list(top), "anchoredPosition": [0, -LIST_TOP],
                         "sizeDelta": [1080, LIST_HEIGHT], "pivot": [0.5, 1]},
                "components": [{"type": "ScreenTransition", "role": "slideUp"}],
                "children": [row(i, image, text) for i in range(ROWS)]}
    area = {"id": "mapArea", "name": "MapArea",
            "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [1080, 1920]},
            "components": [{"type": "Image", "color": "#24123FFF", "raycastTarget": False}],
            "children": [
                viewport,
                # Over the list, so rows scrolled past its ends slide under them.
                image("mapTopBand", (0, 0), (1080, LIST_TOP), "#2A1446FF", anchor=top, pivot=(0.5, 1)),
                text("mapTitle", "LEVELS", 88, (0, -200), (800, 110), "#FFE14FFF", anchor=top),
                image("mapClose", (36, -40), (240, 92), "#6E5A96FF", "Pill", anchor=(0, 1), pivot=(0, 1), raycast=True,
                      extra=[{"type": "Button", "onClick": [{"target": "#mapCanvas/LevelMap", "method": "UIButton_Close"}]}],
                      children=[text("mapCloseText", "DONE", 50, (0, 2), (240, 92))]),
                image("mapBottomBand", (0, 0), (1080, 1920 - LIST_TOP - LIST_HEIGHT), "#2A1446FF", anchor=bottom,
                      pivot=(0.5, 0), children=[
                          text("mapHint", "Tap a won level to play it again", 40, (0, 36), (1000, 60), "#FFFFFFCC",
                               style="Normal"),
                          text("mapKeys", "Arrows move, Enter plays, Esc closes", 32, (0, -26), (1000, 50), "#FFFFFF99",
                               style="Normal")]),
            ]}
    screen = {"id": "mapScreen", "name": "LevelMapScreen", "active": False, "rect": FULL,
              # Opaque and hit-tested: the map covers the level, and no press reaches it. On the modal stack, with
              # Done as its way back for Esc.
              "components": [{"type": "Image", "color": "#170A2BFF", "raycastTarget": True},
                             {"type": "ModalScreen", "title": "Level map",
                              "back": [{"target": "#mapCanvas/LevelMap", "method": "UIButton_Close"}]}],
              "children": [area]}
    return {
        "id": "mapCanvas", "name": "LevelMapCanvas", "rect": FULL,
        "components": [{"type": "Canvas", "sortingOrder": 30},
                       {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920],
                        "matchWidthOrHeight": 0.5},
                       {"type": "LevelMap", "screen": "#mapScreen", "scaler": "#mapCanvas/CanvasScaler",
                        "viewport": "#mapViewport", "rowHeight": ROW_HEIGHT,
                        "rows": ["#mapRow%d/LevelMapRow" % i for i in range(ROWS)]}],
        "children": [screen]}


def add_to_ui(objects, image, text):
    objects.append(map_canvas(image, text))
