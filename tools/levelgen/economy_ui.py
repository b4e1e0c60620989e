"""Coins, HUD and end-of-level screens: the UI scene, its data assets, sprites and animation, and the small
changes each pose level needs so the HUD fits above it. Called from generate.py.
"""
import assetfiles
import photo
import shop
import stars
import levelmap
import math
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "assets")

REWARD = 120
LEVELS_PER_UNLOCK = 4
UNLOCK_RUNS = 8  # 32 levels of unlocks, one for each outfit of the list; after them the bar and the screen stay hidden
# What each full picture gives, in order (outfit records of Resources/Makeover/CharactersData).
UNLOCK_REWARDS = [
    ("Sunny Stripes", "Character3", "", "#FFC53DFF"),
    ("Disco Diva", "Character6", "Glasses_01", "#FF5FA8FF"),
    ("Ocean Breeze", "Character4", "", "#3FC8FFFF"),
    ("Star Shades", "Character2", "Glasses_02", "#A77BFFFF"),
    ("Cherry Pop", "Character5", "Glasses_01", "#FF4F6AFF"),
    ("Mint Groove", "Character7", "Glasses_02", "#3FE0A8FF"),
    ("Golden Hour", "Character8", "Glasses_01", "#FFB347FF"),
    ("Night Owl", "Character1", "", "#6E7BFFFF"),
]
# Saturated mid tones: readable on the light stages and on the neon one.
FEEDBACK = {
    "Good": [("Nice!", "#FF2F8AFF"), ("Great!", "#7A3CFFFF"), ("Perfect!", "#FF6A00FF"), ("Wow!", "#00A6C8FF"),
             ("Smooth!", "#E0389BFF")],
    "Win": [("Amazing show!", "#FFC400FF"), ("Superstar!", "#FF4FB0FF"), ("Fabulous!", "#3FE0FFFF")],
    "Fail": [("Oops!", "#FF5A5AFF"), ("Out of step!", "#FF8A3DFF"), ("So close!", "#FFB03DFF")],
}
FEEDBACK.update(shop.FEEDBACK)
# Bonus bar (anchored units of the 1080-wide canvas): nested zones around the centre, x5 in the middle.
BAR_HALF = 450
ZONES = {"green": 95, "yellow": 215, "orange": 330, "red": 430}
ZONE_COLOURS = [("x2", "#FF4F6AFF"), ("x3", "#FF9A3DFF"), ("x4", "#FFD93DFF"), ("x5", "#4FE07AFF")]
INDICATOR_SPEED = 420  # screen pixels per second

PINK = "#D6246EFF"  # white captions on it read at 4.8:1
INK = "#2A1446FF"


write_json = assetfiles.write_json
png = assetfiles.png


def smooth(edge0, edge1, v):
    t = min(1.0, max(0.0, (v - edge0) / (edge1 - edge0)))
    return t * t * (3 - 2 * t)


def sprites():
    n = 128

    def coin(x, y):
        dx, dy = (x + 0.5) / n * 2 - 1, (y + 0.5) / n * 2 - 1
        r = math.hypot(dx, dy)
        a = 1 - smooth(0.9, 0.97, r)
        rim = smooth(0.68, 0.74, r)
        light = max(0.0, 1 - math.hypot(dx + 0.35, dy + 0.35) * 1.6)
        star = abs(dx) + abs(dy) < 0.32 and r < 0.5
        base = (255, 196, 46) if not star else (255, 236, 140)
        shade = 0.82 + 0.18 * (1 - rim) + 0.25 * light
        c = tuple(min(255, int(v * shade)) for v in base)
        if 0.74 < r < 0.8:
            c = (214, 140, 20)
        return c + (int(255 * a),)

    def pill(w, h):
        def f(x, y):
            rad = h / 2
            cx = min(max(x + 0.5, rad), w - rad)
            d = math.hypot(x + 0.5 - cx, y + 0.5 - rad) / rad
            return (255, 255, 255, int(255 * (1 - smooth(0.94, 1.0, d))))
        return f

    def rounded(w, h, radius):
        def f(x, y):
            cx = min(max(x + 0.5, radius), w - radius)
            cy = min(max(y + 0.5, radius), h - radius)
            d = math.hypot(x + 0.5 - cx, y + 0.5 - cy) / radius
            return (255, 255, 255, int(255 * (1 - smooth(0.9, 1.0, d))))
        return f

    outline = [(0.36, 0.12), (0.44, 0.12), (0.5, 0.21), (0.56, 0.12), (0.64, 0.12), (0.92, 0.27), (0.83, 0.46),
               (0.71, 0.4), (0.71, 0.9), (0.29, 0.9), (0.29, 0.4), (0.17, 0.46), (0.08, 0.27)]

    def inside(u, v):
        hit = False
        for i in range(len(outline)):
            (x1, y1), (x2, y2) = outline[i], outline[i - 1]
            if (y1 > v) != (y2 > v) and u < (x2 - x1) * (v - y1) / (y2 - y1) + x1:
                hit = not hit
        return hit

    def shirt(x, y):
        # 3x3 samples a pixel for smooth edges.
        count = sum(inside((x + (i + 0.5) / 3) / n, (y + (j + 0.5) / 3) / n) for i in range(3) for j in range(3))
        return (255, 255, 255, int(255 * count / 9))

    def star(x, y):
        dx, dy = (x + 0.5) / 64 * 2 - 1, (y + 0.5) / 64 * 2 - 1
        ang = math.atan2(dy, dx)
        r = math.hypot(dx, dy)
        edge = 0.45 + 0.5 * abs(math.cos(ang * 2.5)) ** 3
        return (255, 255, 255, int(255 * (1 - smooth(edge - 0.08, edge, r))))

    png("Resources/Sprites/Coin.png", n, n, coin)
    png("Resources/Sprites/Pill.png", 210, 64, pill(210, 64))
    png("Resources/Sprites/Card.png", 112, 100, rounded(112, 100, 10))

    def glow(x, y):
        dx, dy = (x + 0.5) / 64 * 2 - 1, (y + 0.5) / 64 * 2 - 1
        a = (1 - smooth(0.0, 0.92, math.hypot(dx, dy))) ** 2
        return (255, 255, 255, int(255 * a))
    png("Resources/Sprites/Glow.png", 64, 64, glow)
    png("Resources/Sprites/Shirt.png", n, n, shirt)
    png("Resources/Sprites/Star.png", 64, 64, star)


def rect(anchor_min, anchor_max, pos=(0, 0), size=(0, 0), pivot=None):
    r = {"anchorMin": list(anchor_min), "anchorMax": list(anchor_max), "anchoredPosition": list(pos), "sizeDelta": list(size)}
    if pivot:
        r["pivot"] = list(pivot)
    return r


FULL = rect((0, 0), (1, 1))
TOP = (0.5, 1)
MID = (0.5, 0.5)


def text(id_, value, size, pos, box, color="#FFFFFFFF", anchor=MID, style="Bold", extra=None):
    comp = {"type": "Text", "text": value, "fontSize": size, "alignment": "MiddleCenter", "color": color, "raycastTarget": False,
            "fontStyle": style}
    o = {"id": id_, "name": id_, "rect": rect(anchor, anchor, pos, box), "components": [comp]}
    # A dark edge on light text (as the level's captions have), so labels read on pink buttons and bright plates too.
    if _luminance(color) > 0.4:
        width = max(2, round(size / 18))
        o["components"].append({"type": "Outline", "effectColor": "#2A0F4DFF", "effectDistance": [width, -width]})
    if extra:
        o["components"].extend(extra)
    return o


def _luminance(colour):
    r, g, b = (int(colour[i:i + 2], 16) / 255.0 for i in (1, 3, 5))
    return 0.2126 * r + 0.7152 * g + 0.0722 * b


# The boxes the style file (assets/Resources/UI/Style.json) draws, by the colour the screens were laid out with: the
# file owns the final colours, corners and shadows. Fills keep their sprites.
ROLE_BY_COLOUR = {"#FF4F9AFF": "primary", PINK: "primary", "#B5176BFF": "strong", "#6E5A96FF": "secondary",
                  "#2FA8E0FF": "accent", "#5B2BB5FF": "levels", "#3FC77FFF": "badge", "#2A1446B3": "plate",
                  "#2A144699": "plate", "#2A1446FF": "band", "#3A1D6BF2": "panel", "#3B1E6BFF": "card",
                  "#2A1450FF": "cardFace", "#FFFFFF14": "inset", "#FFFFFF40": "ghost",
                  "#3B1E6BF2": "card", "#FFE14FFF": "focus"}
STYLED_SPRITES = ("Pill", "Panel", "Card", "Disc")


def styled(role, header=0):
    """The components of a box drawn by the style: its shape (the header's height is layout) and its style's name."""
    shape = {"type": "BoxShape"}
    if header:
        shape["headerHeight"] = header
    return [shape, {"type": "UiStyled", "role": role}]


def with_transition(o, role):
    """The object comes in by the style's transition of that name each time it is shown."""
    o.setdefault("components", []).append({"type": "ScreenTransition", "role": role})
    return o


def with_exit(o, role="leave"):
    """The object goes by the style's way out of that name when the level hides it (it takes no press on the way)."""
    o.setdefault("components", []).append({"type": "ScreenExit", "role": role})
    return o


def is_button(extra):
    return any(c.get("type") == "Button" for c in extra or [])


def image(id_, pos, size, color, sprite=None, anchor=MID, raycast=False, children=None, extra=None, active=True, pivot=None,
          role=None, header=0):
    comp = {"type": "Image", "color": color, "raycastTarget": raycast}
    if role is None and sprite in STYLED_SPRITES and (sprite != "Disc" or is_button(extra)):
        role = ROLE_BY_COLOUR.get(color)
    if role:
        sprite = None
    if sprite:
        comp["sprite"] = "@Resources/Sprites/" + sprite
    o = {"id": id_, "name": id_, "rect": rect(anchor, anchor, pos, size, pivot), "components": [comp]}
    if role:
        o["components"].extend(styled(role, header))
    if not active:
        o["active"] = False
    if extra:
        o["components"].extend(extra)
        if is_button(extra):
            o["components"].append({"type": "PressSquash"})
    if children:
        o["children"] = children
    return o


def icon(id_, shape, pos, size, color="#FFFFFFFF", anchor=MID):
    """A picture drawn from vector shapes (coin, camera, wardrobe, pause, sound), crisp at any window size."""
    return {"id": id_, "name": id_, "rect": rect(anchor, anchor, pos, (size, size)),
            "components": [{"type": "VectorIcon", "shape": shape, "color": color}]}


def button(id_, label, pos, size, color, target, method, font=76, active=True, anchor=TOP):
    return image(id_, pos, size, color, "Pill", anchor=anchor, raycast=True, active=active,
                 extra=[{"type": "Button", "onClick": [{"target": target, "method": method}]}],
                 children=[text(id_ + "Text", label, font, (0, 4), size)])


def coin_pill(prefix, counter_type, extra_fields=None):
    """The coin balance at the top right: a pill, the coin icon the flying coins aim at, and the counting number."""
    counter = {"type": counter_type, "abbreviate": True, "counter": "#%sText/QX_UIComponents_GenericText" % prefix}
    counter.update(extra_fields or {})
    return image(prefix + "Pill", (-36, -44), (330, 104), "#2A1446B3", "Pill", anchor=(1, 1), pivot=(1, 1), children=[
        icon(prefix + "Icon", "Coin", (58, 0), 84, anchor=(0, 0.5)),
        text(prefix + "Text", "0", 62, (26, 2), (220, 90), extra=[
            {"type": "QX_UIComponents_GenericText", "useGlyph": False, "stockText": "#%sText/Text" % prefix}]),
    ], extra=[counter])


def backdrop(id_, colour):
    """A full-window image behind a screen: it dims what is under it and takes every press outside the panel."""
    return {"id": id_, "name": "Backdrop", "rect": rect((0, 0), (1, 1)),
            "components": [{"type": "Image", "color": colour, "raycastTarget": True}, {"type": "FillWindow"}]}


def hud():
    fill = {"imageType": "Filled", "fillMethod": "Horizontal", "fillAmount": 0}
    tree = {
        "id": "hud", "name": "HudCanvas", "rect": FULL,
        "components": [{"type": "Canvas", "sortingOrder": 15},
                       {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920],
                        "matchWidthOrHeight": 0.5}],
        "children": [
            coin_pill("hudCoin", "QX_Coinsystem_CoinUI"),
            image("levelPlate", (36, -44), (330, 104), "#2A1446B3", "Pill", anchor=(0, 1), pivot=(0, 1), children=[
                text("levelLabel", "Level 1", 60, (0, 2), (320, 90))]),
            # Below the level and coin pills and between the speaker and pause buttons, clear of all four. Over the
            # end panel (which shows the same progress) it gives way, so the show is seen whole above the card.
            {"id": "unlockProgress", "name": "UnlockProgress", "rect": FULL,
             "components": [{"type": "GiveWay", "role": "giveWay", "over": "#winScreen"}], "children": [
                image("unlockBack", (0, -208), (520, 108), "#2A144699", "Pill", anchor=TOP),
                image("unlockBar", (0, -188), (440, 26), "#FFFFFF40", "Pill", anchor=TOP, children=[
                    image("unlockFill", (0, 0), (440, 26), "#FFD93DFF", "Pill"),
                ], extra=[{"type": "QX_UIComponents_ProgressBar", "id": "UnlockBar", "fillData": [
                    {"fillImage": "#unlockFill/Image",
                     "speedCalculator": {"speedCalculatorType": "SmoothDamp", "smoothTime": 0.45}}]}]),
                text("unlockCaption", "", 34, (0, -230), (500, 46), "#FFFFFFE6", anchor=TOP, style="Normal"),
            ]},
            {"id": "coinFlyer", "name": "CoinFlyer", "rect": FULL,
             "components": [{"type": "QX_Coinsystem_CoinCollectUi", "coinBlueprint": "@Templates/UI/Coin",
                             "CoinCounter": "#hudCoinIcon"}]},
            {"id": "hudLogic", "name": "HudLogic",
             "components": [{"type": "LevelHud", "levelLabel": "#levelLabel/Text", "unlockCaption": "#unlockCaption/Text",
                             "unlockBarId": "UnlockBar", "unlockParts": ["#unlockBack", "#unlockBar"]},
                            {"type": "SnapRewards", "snapFeedback": "Good", "rightShowFeedback": "Win",
                             "wrongShowFeedback": "Fail"}]},
        ]}
    for child in tree["children"][2]["children"]:
        if child["id"] == "unlockBar":
            child["children"][0]["components"][0].update(fill)
    return tree


def feedback_canvas():
    def label(id_, kind, y, size):
        return text(id_, "", size, (0, y), (1000, 150), "#FFFFFF00", anchor=TOP, extra=[
            {"type": "QX_FeedbackSystem_FeedBackText", "feedBackType": kind, "text": "#%s/Text" % id_}])
    return {
        "id": "feedbackCanvas", "name": "FeedbackCanvas", "rect": FULL,
        "components": [{"type": "Canvas", "sortingOrder": 30},
                       {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920],
                        "matchWidthOrHeight": 0.5}],
        "children": [label("feedbackSnap", "Good", -560, 104), label("feedbackWin", "Win", -1815, 104),
                     label("feedbackFail", "Fail", -1400, 112)]}


def unlock_display(k):
    title, _, _, colour = UNLOCK_REWARDS[k % len(UNLOCK_REWARDS)]
    did = "unlock%d" % k
    return {"id": did, "name": "Unlock%d" % (k + 1), "active": False, "rect": FULL,
            "components": [{"type": "UnlockScreenUiObject", "numberOfValuePerSecond": 40, "percent": "#%sPercent/Text" % did,
                            "fullImage": "#%sFill/Image" % did, "title": "#%sTitle/Text" % did,
                            "outline": "#%sShadow/Image" % did, "coinSprite": "@Resources/Sprites/Coin"}],
            "children": [
                image(did + "Shadow", (0, 20), (300, 300), "#FFFFFF2E", "Shirt"),
                image(did + "Fill", (0, 20), (300, 300), colour, "Shirt", extra=[]),
                text(did + "Percent", "0%", 64, (0, -170), (300, 80)),
                text(did + "Title", title, 46, (0, 205), (640, 64), "#FFFFFFE6", style="Normal"),
            ]}


WIN_CARD_SCALE = 0.74


def win_screen():
    runs = []
    displays = []
    for k in range(UNLOCK_RUNS):
        displays.append(unlock_display(k))
        runs.append({"UnlockScreenUiObject": "#unlock%d/UnlockScreenUiObject" % k, "from": k * LEVELS_PER_UNLOCK,
                     "howManyLevels": LEVELS_PER_UNLOCK})
    # The fill images fill from the bottom up.
    for d in displays:
        d["children"][1]["components"][0].update({"type": "Image", "imageType": "Filled", "fillMethod": "Vertical", "fillAmount": 0})
    effects = [
        image("unlockStar1", (-210, -420), (90, 90), "#FFE14FFF", "Star", anchor=TOP, active=False),
        image("unlockStar2", (220, -470), (70, 70), "#7AF8FFFF", "Star", anchor=TOP, active=False),
        image("unlockStar3", (-170, -720), (60, 60), "#FF9EEAFF", "Star", anchor=TOP, active=False),
        image("unlockStar4", (200, -700), (84, 84), "#B8FF7AFF", "Star", anchor=TOP, active=False),
        text("unlockNew", "NEW OUTFIT UNLOCKED!", 58, (0, -872), (1000, 80), "#FFE14FFF", anchor=TOP,
             extra=[]) | {"active": False},
    ]
    zones = []
    edges = [BAR_HALF, ZONES["orange"], ZONES["yellow"], ZONES["green"]]
    for (label, colour), half in zip(ZONE_COLOURS, edges):
        zones.append(image("zone" + label, (0, 0), (half * 2, 96), colour, children=[]))
    zone_labels = []
    for i, (label, _) in enumerate(ZONE_COLOURS):
        outer = edges[i]
        inner = edges[i + 1] if i + 1 < len(edges) else 0
        centre = (outer + inner) / 2
        for side in ((-1, 1) if inner > 0 else (0,)):
            zone_labels.append(text("zoneLabel%s%d" % (label, side + 1), label, 40, (side * centre, 0), (110, 60), INK))
    bonus_bar = image("bonusBar", (0, -1150), (BAR_HALF * 2 + 16, 112), "#FFFFFFFF", anchor=TOP, children=
                      zones + zone_labels + [
                          image("indicator", (0, 0), (22, 128), INK, children=[
                              image("indicatorTip", (0, -76), (50, 50), INK, "Disc")])])
    # The payout's coins: a pooled burst from the reward to the balance, and the amount with its sign beside it.
    gems = [
        text("payoutLabel", "+0", 64, (-150, -170), (320, 84), "#FFE14FFF", anchor=(1, 1)),
        {"id": "payoutBurst", "name": "PayoutBurst", "rect": FULL,
         "components": [{"type": "PayoutBurst", "from": "#rewardCoin", "to": "#panelCoinIcon", "pop": "#panelCoinPill",
                         "amountLabel": "#payoutLabel/Text",
                         "counter": "#panelCoinPill/QX_UIComponents_UICoinEndLevelCounter"}]},
    ]
    # The card sits low and a little smaller, so the dancers go on dancing above it in the dimmed scene.
    panel = {
        "id": "winPanel", "name": "WinPanel", "rect": rect((0, 0), (1, 1), pivot=(0.5, 0.03)),
        "components": [{"type": "QX_UIComponents_UiEndLevelControl", "noThanksButton": "#noThanks"},
                       {"type": "Animator", "controller": "@Resources/UI/EndPanelController"}],
        "children": [
            image("winCard", (0, -230), (990, 1500), "#3A1D6BF2", "Panel", anchor=TOP, pivot=(0.5, 1), header=130),
            image("unlockCard", (0, -390), (560, 500), "#FFFFFF14", "Card", anchor=TOP, pivot=(0.5, 1), children=[
                # Past the last run of unlocks the card says so, instead of standing empty.
                {"id": "unlockDone", "name": "unlockDone", "active": False, "rect": rect(MID, MID, (0, 0), (560, 500)),
                 "components": [], "children": [
                     text("unlockDoneTitle", "ALL UNLOCKED!", 64, (0, 50), (540, 90), "#FFE14FFF"),
                     text("unlockDoneLine", "Keep dancing for stars and coins", 38, (0, -40), (520, 60), "#FFFFFFCC",
                          style="Normal")]}]),
            text("winTitle", "LEVEL COMPLETE!", 96, (0, -320), (1040, 130), "#FFE14FFF", anchor=TOP),
            image("unlockRays", (0, -600), (540, 540), "#FFF27AA6", "Glow", anchor=TOP, active=False),
            {"id": "unlockArea", "name": "UnlockArea", "rect": rect(TOP, TOP, (0, -620), (700, 520)),
             "components": [{"type": "UnlockScreenUiControl", "indexLevelData": runs, "nothingToCome": "#unlockDone",
                             "activateEffectObject": ["#unlockRays", "#unlockStar1", "#unlockStar2", "#unlockStar3",
                                                      "#unlockStar4", "#unlockNew"], "fullCaption": "#unlockNew/Text"}],
             "children": displays},
        ] + effects + [
            text("rewardCaption", "REWARD", 44, (0, -955), (500, 60), "#FFFFFFCC", anchor=TOP, style="Normal"),
            icon("rewardCoin", "Coin", (-120, -1040), 96, anchor=TOP),
            text("multiplyLabel", str(REWARD), 96, (40, -1040), (300, 110), anchor=TOP),
            bonus_bar,
            button("bonusButton", "CLAIM BONUS", (0, -1370), (700, 190), PINK, "#bonusButton/QX_UIComponents_BonusScaleButton",
                   "OnClick", font=80),
            button("noThanks", "No thanks", (0, -1570), (420, 110), "#FFFFFF40", "#noThanks/QX_UIComponents_NoThanksButton",
                   "SendLoadNextLevelEvent", font=54),
            # The card already shows the reward and the burst labels it "+N" as it lands, so the counter's own
            # unsigned copy of it beside the balance is left out (it read as a second balance).
            coin_pill("panelCoin", "QX_UIComponents_UICoinEndLevelCounter", {"numberOfValuePerSecond": 400}),
        ] + gems + photo.win_panel_button(image, text) + shop.win_panel_button(image, text)
        + stars.win_panel_row(image, text)}
    # The bonus button carries its own component beside the Button.
    for child in panel["children"]:
        if child["id"] == "bonusButton":
            child["components"].append({"type": "QX_UIComponents_BonusScaleButton", "indector": "#indicator",
                                        "multiplyLabel": "#multiplyLabel/Text", "numberToMultiply": REWARD,
                                        "red": ZONES["red"], "orange": ZONES["orange"], "yellow": ZONES["yellow"],
                                        "green": ZONES["green"], "speed": INDICATOR_SPEED})
        if child["id"] == "noThanks":
            child["components"].append({"type": "QX_UIComponents_NoThanksButton"})
    return {
        "id": "winScreen", "name": "LevelEndWin", "active": False, "rect": FULL,
        "components": [{"type": "QX_UISystem_UIScreen", "screenCode": "LevelEndWin"},
                       {"type": "ModalScreen", "title": "End panel"},
                       {"type": "EndPanelFlow", "hudCounter": "#hudCoinPill/QX_Coinsystem_CoinUI", "reward": REWARD,
                        "cardScale": WIN_CARD_SCALE,
                        "buttons": ["#bonusButton/Button", "#noThanks/Button"], "popIn": "#winPanel",
                        "bonus": "#bonusButton/QX_UIComponents_BonusScaleButton"}],
        "children": [backdrop("winBackdrop", "#12081F8C"), panel, photo.flash(image)]}


def fail_screen():
    return {
        "id": "failScreen", "name": "LevelEndFail", "active": False, "rect": FULL,
        "components": [{"type": "QX_UISystem_UIScreen", "screenCode": "LevelEndFail"},
                       {"type": "ModalScreen", "title": "Fail"},
                       {"type": "EndPanelFlow", "hudCounter": "#hudCoinPill/QX_Coinsystem_CoinUI", "reward": 0,
                        "buttons": ["#retry/Button"], "popIn": "#failPanel"}],
        "children": [backdrop("failBackdrop", "#1A0B2ECC"), {"id": "failPanel", "name": "FailPanel", "rect": FULL, "children": [
            image("failCard", (0, -420), (940, 860), "#3A1D6BF2", "Panel", anchor=TOP, pivot=(0.5, 1), header=260),
            text("failTitle", "LEVEL FAILED", 100, (0, -560), (1040, 140), "#FF7A7AFF", anchor=TOP),
            text("failHint", "The moves were out of step.\nMatch the pose and try again!", 54, (0, -760), (900, 180),
                 "#FFFFFFE6", anchor=TOP, style="Normal"),
            button("retry", "TRY AGAIN", (0, -1060), (680, 190), PINK, "#retry/QX_UIComponents_LevelButton",
                   "SendRestartLevelEvent", font=80),
        ]}]}


def ui_scene():
    win = win_screen()
    fail = fail_screen()
    for child in fail["children"][1]["children"]:
        if child["id"] == "retry":
            child["components"].append({"type": "QX_UIComponents_LevelButton"})
    screens = {
        "id": "screens", "name": "EndScreens", "rect": FULL,
        "components": [{"type": "Canvas", "sortingOrder": 20},
                       {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920],
                        "matchWidthOrHeight": 0.5}],
        "children": [win, fail]}
    objects = [
        {"id": "ui", "name": "UIManager",
         "components": [{"type": "QX_UISystem_UIManager", "startScreen": "GamePlay",
                         "referenceElements": ["#winScreen/QX_UISystem_UIScreen", "#failScreen/QX_UISystem_UIScreen"],
                         "uiElements": ["#unlockBar/QX_UIComponents_ProgressBar"]}]},
        {"id": "feedback", "name": "FeedbackManager",
         "components": [{"type": "QX_FeedbackSystem_FeedBackManager", "feedBackInfo": "@Resources/Feedback/FeedbackInfo"}]},
        hud(),
        screens,
        feedback_canvas(),
    ]
    shop.add_to_ui(objects, image, text)
    levelmap.add_to_ui(objects, image, text)
    write_json("Scenes/UI_Main.scene.json", {"objects": objects})


def gems_animation():
    # The coins' flight is PayoutBurst's now; the panel's "GemsFlying" state stays as the cue that the counter paid.
    write_json("Resources/UI/GemsFlying.json", {"type": "AnimationClip", "length": 1.6, "wrapMode": "Once", "tracks": []})
    write_json("Resources/UI/GemsIdle.json", {"type": "AnimationClip", "length": 1.0, "wrapMode": "Loop", "tracks": []})
    write_json("Resources/UI/EndPanelController.json", {
        "type": "AnimatorController", "parameters": [],
        "layers": [{"name": "Base Layer", "defaultState": "Idle", "states": [
            {"name": "Idle", "clip": "@Resources/UI/GemsIdle"},
            {"name": "GemsFlying", "clip": "@Resources/UI/GemsFlying"}]}]})


def data_assets():
    write_json("Resources/Feedback/FeedbackInfo.json", {"type": "QX_FeedbackSystem_FeedbackInfo", "feedBacks": [
        {"feedbackType": kind, "feedBackPool": [{"feedback": words, "color": colour} for words, colour in texts]}
        for kind, texts in FEEDBACK.items()]})
    write_json("Resources/Unlocks/UnlockRewards.json", {"type": "UnlockRewards", "levelsPerRun": LEVELS_PER_UNLOCK, "rewards": [
        {"title": title, "outfitType": outfit, "glassesId": glasses, "colour": colour}
        for title, outfit, glasses, colour in (UNLOCK_REWARDS[k % len(UNLOCK_REWARDS)] for k in range(UNLOCK_RUNS))]})
    write_json("Templates/UI/Coin.json", {"name": "FlyingCoin", "rect": rect(MID, MID, (0, 0), (96, 96)),
                                          "components": [{"type": "Image", "sprite": "@Resources/Sprites/Coin",
                                                          "raycastTarget": False}]})


def write_all():
    sprites()
    data_assets()
    gems_animation()
    ui_scene()
    shop.write_all()


def _without_level_number(objects):
    """Every object of the level by id, after taking the level's own number off its tap-to-start panel (the HUD shows it)."""
    def walk(nodes):
        for node in nodes:
            yield node
            yield from walk(node.get("children", []))
    by_id = {o.get("id"): o for o in walk(objects)}
    tap = by_id.get("tapPanel")
    if tap:
        tap["children"] = [c for c in tap["children"] if c.get("id") != "levelName"]
    return by_id


def level_hud_room(objects):
    """Edits a pose level's objects so the HUD fits above it: the level's own number goes (the HUD shows it), the
    pose meter moves down under the unlock bar and eases through a follower; the player wears unlocked outfits."""
    by_id = _without_level_number(objects)
    label = by_id.get("meterLabel")
    if label:
        # The top belongs to the HUD; the meter sits above the Perform button.
        label["rect"].update(anchorMin=[0.5, 0], anchorMax=[0.5, 0], anchoredPosition=[0, 452])
    slider = by_id.get("slider")
    panel = by_id.get("gamePanel")
    play = by_id.get("play")
    if slider and panel and play:
        slider["rect"].update(anchorMin=[0.5, 0], anchorMax=[0.5, 0], anchoredPosition=[0, 390])
        for comp in slider["components"]:
            if comp["type"] == "Slider":
                comp["maxValue"] = 100
        slider["components"].append({"type": "ClosenessSliderFollower", "slider": "#slider/Slider",
                                     "source": "#sliderValue/Slider", "lerpSpeed": 8})
        panel["children"].append({"id": "sliderValue", "name": "PoseMeterValue", "rect": rect(MID, MID),
                                  "components": [{"type": "Slider", "interactable": False}]})
        for comp in play["components"]:
            if comp["type"] == "PlaySystem":
                comp["slider"] = "#sliderValue/Slider"
    shop.tap_panel_button(by_id, image, text)
    levelmap.tap_panel_button(by_id, image, text)
    player = by_id.get("player")
    if player:
        player["components"].append({"type": "WearWornOutfit"})


def runway_hud_room(objects):
    """The same room for the HUD on a runway level: its own number goes and the dressing hint moves under the HUD."""
    by_id = _without_level_number(objects)
    levelmap.tap_panel_button(by_id, image, text)
    hint = by_id.get("dressHint")
    if hint:
        hint["rect"]["anchoredPosition"] = [0, -300]
