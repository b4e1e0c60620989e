"""The wardrobe shop: its outfit records and card lists, the stages it sells, the shop screen with its preview
podium in the UI scene, and the buttons that open it. Called from generate.py and economy_ui.py."""
import economy_ui
import json

import assetfiles
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "assets")
MAKEOVER = "@Resources/Materials/Makeover/"

# New outfit records: combinations of the dancer's variants and materials the first eight do not use.
# (outfit, name, hair, shirt, pants, shoes, skin, eyes, lips, extra materials); the brows follow the hair.
NEW_OUTFITS = [
    (9, "Ivy", "Hair_03", "Shirt_02", "Pants_01", "Shoes_01", "Skin_Light", "Eye_Green", "Lip_Berry", {"acneMaterial": "Acne_Freckles"}),
    (10, "Max", "Hair_01", "Shirt_01", "Pants_03", "Shoes_02", "Skin_Brown", "Eye_Brown", "Lip_Nude", {}),
    (11, "Uma", "Hair_02", "Shirt_03", "Pants_02", "Shoes_02", "Skin_Dark", "Eye_Hazel", "Lip_Red", {"lipFlakeMaterial": "LipFlake_Glitter"}),
    (12, "Ray", "Hair_03", "Shirt_03", "Pants_01", "Shoes_02", "Skin_Tan", "Eye_Blue", "Lip_Pink", {}),
    (13, "Lux", "Hair_01", "Shirt_02", "Pants_01", "Shoes_01", "Skin_Brown", "Eye_Green", "Lip_Pink", {"lipFlakeMaterial": "LipFlake_Gloss"}),
    (14, "Pip", "Hair_02", "Shirt_02", "Pants_03", "Shoes_01", "Skin_Light", "Eye_Blue", "Lip_Red", {"acneMaterial": "Acne_Blush"}),
    (15, "Jet", "Hair_03", "Shirt_01", "Pants_03", "Shoes_01", "Skin_Dark", "Eye_Brown", "Lip_Berry", {}),
    (16, "Sky", "Hair_01", "Shirt_03", "Pants_03", "Shoes_02", "Skin_Tan", "Eye_Hazel", "Lip_Nude", {"lipFlakeMaterial": "LipFlake_Gloss"}),
]
HAIRS, SHIRTS, PANTS, SHOES = ["Hair_01", "Hair_02", "Hair_03"], ["Shirt_01", "Shirt_02", "Shirt_03"], \
    ["Pants_01", "Pants_02", "Pants_03"], ["Shoes_01", "Shoes_02"]
SKINS, EYES, LIPS = ["Skin_Light", "Skin_Tan", "Skin_Brown", "Skin_Dark"], ["Eye_Blue", "Eye_Green", "Eye_Hazel", "Eye_Brown"], \
    ["Lip_Red", "Lip_Nude", "Lip_Berry", "Lip_Pink"]
EXTRAS = [{}, {"lipFlakeMaterial": "LipFlake_Gloss"}, {"acneMaterial": "Acne_Freckles"}, {}, {"lipFlakeMaterial": "LipFlake_Glitter"},
          {"acneMaterial": "Acne_Blush"}]
# Later outfits: every garment combination the first sixteen leave out, in a fixed order, each on its own face.
NAMES = ["Bea", "Cal", "Dee", "Fin", "Gia", "Hal", "Isa", "Jo", "Kit", "Lia", "Mo", "Nell", "Oli", "Pia", "Quin", "Rio",
         "Sol", "Tia", "Vic", "Wren", "Xan", "Yara", "Zed"]


def later_outfits():
    used = {(h, s, p, sh) for _, _, h, s, p, sh, *_ in NEW_OUTFITS} | {
        ("Hair_01", "Shirt_01", "Pants_01", "Shoes_01"), ("Hair_02", "Shirt_02", "Pants_02", "Shoes_02"),
        ("Hair_03", "Shirt_03", "Pants_03", "Shoes_01"), ("Hair_01", "Shirt_02", "Pants_03", "Shoes_02"),
        ("Hair_02", "Shirt_03", "Pants_01", "Shoes_01"), ("Hair_03", "Shirt_01", "Pants_02", "Shoes_02"),
        ("Hair_01", "Shirt_03", "Pants_02", "Shoes_01"), ("Hair_02", "Shirt_01", "Pants_03", "Shoes_02")}
    combos = [(h, s, p, sh) for s in SHIRTS for p in PANTS for h in HAIRS for sh in SHOES if (h, s, p, sh) not in used]
    # Spread the picks over the list so neighbours differ in more than one piece.
    picks = [combos[(i * 7) % len(combos)] for i in range(len(NAMES))]
    assert len(set(picks)) == len(picks), "outfit combinations repeat"
    return [(17 + i, NAMES[i], h, s, p, sh, SKINS[i % 4], EYES[(i + 1) % 4], LIPS[(i + 2) % 4], EXTRAS[i % len(EXTRAS)])
            for i, (h, s, p, sh) in enumerate(picks)]


ALL_OUTFITS = NEW_OUTFITS + later_outfits()

# Every outfit's card: (outfit, title, glasses). The glasses match the unlock screen's for the first eight.
OUTFIT_CARDS = [
    (1, "Night Owl", ""), (2, "Star Shades", "Glasses_02"), (3, "Sunny Stripes", ""), (4, "Ocean Breeze", ""),
    (5, "Cherry Pop", "Glasses_01"), (6, "Disco Diva", "Glasses_01"), (7, "Mint Groove", "Glasses_02"),
    (8, "Golden Hour", "Glasses_01"), (9, "Red Fox", ""), (10, "City Lights", "Glasses_02"), (11, "Velvet Night", ""),
    (12, "Surf Rider", "Glasses_01"), (13, "Bubblegum", ""), (14, "Firecracker", "Glasses_02"),
    (15, "Midnight Jazz", "Glasses_01"), (16, "Desert Rose", ""), (17, "Lemon Fizz", ""), (18, "Block Party", "Glasses_02"),
    (19, "Skate Park", ""), (20, "Rainy Day", "Glasses_01"), (21, "Picnic", ""), (22, "Boardwalk", "Glasses_02"),
    (23, "Roller Rink", ""), (24, "Campfire", "Glasses_01"), (25, "Moonwalk", ""), (26, "Arcade", "Glasses_02"),
    (27, "Festival", ""), (28, "Road Trip", "Glasses_01"), (29, "Backstage", ""), (30, "Spotlight", "Glasses_02"),
    (31, "Encore", ""), (32, "Headliner", "Glasses_01"), (33, "Red Carpet", "Glasses_02"), (34, "Superstar", ""),
    (35, "Platinum", "Glasses_01"), (36, "Hall of Fame", ""), (37, "Legend", "Glasses_02"), (38, "Icon", "Glasses_01"),
    (39, "Grand Finale", ""),
]

# Single pieces by group: (piece id, group, title).
PIECE_CARDS = [
    ("Hair_01", "Hair", "Top Bun"), ("Hair_02", "Hair", "Black Bangs"), ("Hair_03", "Hair", "Honey Pony"),
    ("Shirt_01", "Shirt", "Star Tee"), ("Shirt_02", "Shirt", "Stripe Tank"), ("Shirt_03", "Shirt", "Hoodie"),
    ("Pants_01", "Pants", "Trousers"), ("Pants_02", "Pants", "Denim Shorts"), ("Pants_03", "Pants", "Skirt"),
    ("Shoes_01", "Shoe", "Sneakers"), ("Shoes_02", "Shoe", "Boots"),
    ("Glasses_01", "Glasses", "Dark Frames"), ("Glasses_02", "Glasses", "Pink Shades"),
]

# Stages sold in the shop; they join the rotation of environments once owned.
STAGES = {
    "Env_Sunset": {"sky": ("#FF7A59FF", "#FFC36BFF", "#FFE0B0FF"), "fog": "#FFD3A8FF", "density": 0.03,
                   "floor": "#F2B48AFF", "stage": "#C2456BFF", "backdrop": "#FF9A5CFF", "accent": "#FFE14FFF",
                   "light": ("#FFE2C4FF", 1.1, [30, 150, 0])},
    "Env_Garden": {"sky": ("#7FD8FFFF", "#E6FFE0FF", "#C8F2B8FF"), "fog": "#E0F8D8FF", "density": 0.03,
                   "floor": "#A8E08AFF", "stage": "#FF8AC8FF", "backdrop": "#5FC86BFF", "accent": "#FFFFFFFF",
                   "light": ("#FFF8E8FF", 1.1, [50, 160, 0])},
}
STAGE_CARDS = [("Env_Sunset", "Sunset Deck"), ("Env_Garden", "Rose Garden")]

# The whole catalogue from cheapest to dearest; an item's price is the price curve at its place. Pieces and the
# unlock screen's outfits come early; the stages and the last outfits are the showpieces a saver works towards.
CATALOGUE = (["Glasses_01", "Shoes_01", "Character1", "Hair_02", "Character2", "Glasses_02", "Character3", "Shirt_02",
              "Character4", "Hair_03", "Character5", "Pants_02", "Character6", "Shoes_02", "Character7", "Shirt_03",
              "Character8", "Pants_03", "Character9", "Hair_01", "Character10", "Shirt_01", "Character11", "Pants_01"]
             + ["Character%d" % n for n in range(12, 32)]
             + ["Character32", "Env_Sunset", "Character33", "Character34", "Character35", "Env_Garden", "Character36",
                "Character37", "Character38", "Character39"])
EVERYDAY = 44  # items on the gentle part of the curve: each is a few levels' plain reward
CURVE_TOLERANCE = 0.1  # how far (as a share) a price may sit from the curve before validate reports it


def price_curve(count=None):
    """Prices by place in the catalogue: a gentle rise (square root) through the everyday items, then 45% more per
    showpiece. Rounded to fives, each at least five above the one before."""
    count = len(CATALOGUE) if count is None else count
    out = []
    for k in range(count):
        if k < EVERYDAY:
            v = 60 + 400 * (k / (EVERYDAY - 1)) ** 0.5
        else:
            v = 520 * 1.45 ** (k - EVERYDAY)
        price = int(round(v / 5.0)) * 5
        out.append(max(price, out[-1] + 5) if out else price)
    return out


def price_of(item):
    return price_curve()[CATALOGUE.index(item)]


FEEDBACK = {"Warning": [("Not enough coins!", "#FF5A5AFF")]}

SLOTS = 8
COLUMNS = 4
PREVIEW_AT = (300.0, 0.0, 0.0)  # far from every level, out of the level cameras' reach


write_json = assetfiles.write_json


def stage_view(name, sky, meshes):
    """The stage's own meshes as a template, for the wardrobe's card picture and preview (same objects as the scene)."""
    children = [{k: v for k, v in o.items() if k != "id"} | {"components": [
        c for c in o["components"] if c["type"] in ("MeshFilter", "MeshRenderer")]} for o in meshes]
    write_json("Templates/Stages/%s.json" % name, {"name": name + "View", "components": [{"type": "StageView", "sky": sky}],
                                                  "children": children})


def outfit_records():
    """Adds the new outfit records to the outfit data (replacing earlier copies of them); the first eight stay."""
    path = os.path.join(ROOT, "Resources", "Makeover", "CharactersData.json")
    with open(path, encoding="utf-8") as f:
        data = json.load(f)
    new_types = {"Character%d" % n for n, *_ in ALL_OUTFITS}
    records = [r for r in data["characterData"] if r.get("outfitType") not in new_types]
    for n, name, hair, shirt, pants, shoes, skin, eye, lip, extra in ALL_OUTFITS:
        record = {"characterName": name, "outfitType": "Character%d" % n, "hairId": hair, "shirtId": shirt,
                  "pantsId": pants, "shoeId": shoes, "bodyMaterial": MAKEOVER + skin, "eyebrowMaterial": brows_of(hair),
                  "eyeMaterial": MAKEOVER + eye, "lipMaterial": MAKEOVER + lip}
        record.update({k: MAKEOVER + v for k, v in extra.items()})
        records.append(record)
    data["characterData"] = records
    write_json("Resources/Makeover/CharactersData.json", data)


def brows_of(hair):
    # The hair's colour is its variant's own, so the brows follow the hair as the relations file says.
    with open(os.path.join(ROOT, "Resources", "Makeover", "HairEyebrowRelations.json"), encoding="utf-8") as f:
        relations = json.load(f)
    for r in relations["hairEyebrowRelations"]:
        if r["hairId"] == hair:
            return r["eyebrowMaterial"]
    return relations["defaultMat"]


def card_lists():
    assert sorted(CATALOGUE) == sorted(["Character%d" % n for n, *_ in OUTFIT_CARDS] + [p for p, *_ in PIECE_CARDS]
                                       + [s for s, _ in STAGE_CARDS]), "the catalogue lists every card once"
    write_json("Resources/Wardrobe/OutfitCards.json", {"type": "WardrobeCardList", "cards": [
        {"itemId": "Character%d" % n, "title": title, "price": price_of("Character%d" % n), "glassesId": glasses}
        for n, title, glasses in OUTFIT_CARDS]})
    write_json("Resources/Wardrobe/PieceCards.json", {"type": "WardrobeCardList", "cards": [
        {"itemId": piece, "group": group, "title": title, "price": price_of(piece)} for piece, group, title in PIECE_CARDS]})
    write_json("Resources/Wardrobe/StageCards.json", {"type": "WardrobeCardList", "cards": [
        {"itemId": scene, "title": title, "price": price_of(scene)} for scene, title in STAGE_CARDS]})
    write_json("Resources/Wardrobe/PriceCurve.json", {"type": "WardrobePriceCurve", "tolerance": CURVE_TOLERANCE,
                                                      "prices": price_curve()})


def write_all():
    outfit_records()
    card_lists()


def open_button(id_, image, text, pos, anchor=(0, 1), pivot=(0, 1), size=(330, 96)):
    """A pill that opens the shop; it reaches the shop of the UI scene through its own component. The label shrinks
    to fit beside the hanger (the end panel's card is drawn smaller than its text)."""
    label = text(id_ + "Text", "WARDROBE", 42, (28, 2), (size[0] - 76, size[1]))
    label["components"][0].update({"resizeTextForBestFit": True, "resizeTextMinSize": 22, "resizeTextMaxSize": 42})
    return image(id_, pos, size, "#B5176BFF", "Pill", anchor=anchor, pivot=pivot, raycast=True,
                 extra=[{"type": "Button", "onClick": [{"target": "#%s/WardrobeShopButton" % id_, "method": "Open"}]},
                        {"type": "WardrobeShopButton"}],
                 children=[economy_ui.icon(id_ + "Icon", "Wardrobe", (-size[0] / 2 + 46, 0), 56), label])


def tap_panel_button(by_id, image, text):
    tap = by_id.get("tapPanel")
    if tap:
        tap["children"].append(open_button("shopOpenTap", image, text, (36, -262)))


def win_panel_button(image, text):
    return [open_button("shopOpenWin", image, text, (36, -44))]


# Texts on the cards are at least 36 canvas units (18 px on a 540x960 screen) and sit on the card's dark face.
CARD_FACE = "#2A1450FF"
CARD_FRAME = "#3B1E6BFF"


def card_slot(i, image, text):
    col, row = i % COLUMNS, i // COLUMNS
    id_ = "shopCard%d" % i
    # The slot's own image is the frame (pink when selected); the face inside it keeps one dark ground for the texts.
    return image(id_, (-375 + col * 250, -330 - row * 300), (236, 284), CARD_FRAME, "Card", raycast=True,
                 extra=[{"type": "Button", "onClick": [{"target": "#%s/WardrobeCardSlot" % id_, "method": "Select"}]},
                        {"type": "WardrobeCardSlot", "shop": "#shop/WardrobeShop", "index": i,
                         "background": "#%s/Image" % id_, "picture": "#%sPicture/Image" % id_, "title": "#%sTitle/Text" % id_,
                         "price": "#%sPrice/Text" % id_, "mark": "#%sMark/Text" % id_}],
                 children=[
                     image(id_ + "Face", (0, 0), (220, 268), CARD_FACE, "Card"),
                     image(id_ + "Picture", (0, 38), (204, 180), "#FFFFFFFF"),
                     text(id_ + "Title", "", 36, (0, -74), (228, 44)),
                     text(id_ + "Price", "", 40, (0, -114), (228, 46), "#FFE14FFF"),
                     text(id_ + "Mark", "", 36, (0, -114), (228, 46), "#7AF8A0FF"),
                 ])


def shop_canvas(image, text):
    top, mid = (0.5, 1), (0.5, 0.5)
    bottom = (0.5, 0)
    slots = [card_slot(i, image, text) for i in range(SLOTS)]
    screen = {
        "id": "shopScreen", "name": "ShopScreen", "active": False,
        "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
        "components": [{"type": "ModalScreen", "title": "Wardrobe",
                        "back": [{"target": "#shop/WardrobeShop", "method": "UIButton_Close"}]}],
        "children": [
            # Clear but hit-tested: no press reaches the level or the panels under the shop.
            {"id": "shopBackdrop", "name": "Backdrop",
             "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
             "components": [{"type": "Image", "color": "#00000000", "raycastTarget": True}, {"type": "FillWindow"}]},
            image("shopTopBand", (0, 0), (1080, 300), "#2A1446FF", anchor=top, pivot=(0.5, 1)),
            text("shopTitle", "WARDROBE", 88, (0, -200), (800, 110), "#FFE14FFF", anchor=top),
            image("shopClose", (36, -40), (240, 92), "#6E5A96FF", "Pill", anchor=(0, 1), pivot=(0, 1), raycast=True,
                  extra=[{"type": "Button", "onClick": [{"target": "#shop/WardrobeShop", "method": "UIButton_Close"}]}],
                  children=[text("shopCloseText", "DONE", 50, (0, 2), (240, 92))]),
            image("shopCoinPill", (-36, -44), (330, 104), "#2A1446FF", "Pill", anchor=(1, 1), pivot=(1, 1), role="plate", children=[
                economy_ui.icon("shopCoinIcon", "Coin", (58, 0), 84, anchor=(0, 0.5)),
                text("shopCoinText", "0", 62, (26, 2), (220, 90))]),
            image("shopBottomBand", (0, 0), (1080, 960), "#2A1446FF", anchor=bottom, pivot=(0.5, 0),
                  extra=[{"type": "ScreenTransition", "role": "slideUp"}], children=[
                image("shopTabOutfits", (-330, -70), (310, 96), "#FF4F9AFF", "Pill", anchor=top, raycast=True,
                      extra=[{"type": "Button", "onClick": [{"target": "#shop/WardrobeShop", "method": "UIButton_Outfits"}]}],
                      children=[text("shopTabOutfitsText", "OUTFITS", 46, (0, 2), (310, 96))]),
                image("shopTabPieces", (0, -70), (310, 96), "#6E5A96FF", "Pill", anchor=top, raycast=True,
                      extra=[{"type": "Button", "onClick": [{"target": "#shop/WardrobeShop", "method": "UIButton_Pieces"}]}],
                      children=[text("shopTabPiecesText", "PIECES", 46, (0, 2), (310, 96))]),
                image("shopTabStages", (330, -70), (310, 96), "#6E5A96FF", "Pill", anchor=top, raycast=True,
                      extra=[{"type": "Button", "onClick": [{"target": "#shop/WardrobeShop", "method": "UIButton_Stages"}]}],
                      children=[text("shopTabStagesText", "STAGES", 46, (0, 2), (310, 96))]),
                text("shopShelf", "", 36, (0, -150), (600, 50), "#FFFFFFB3", anchor=top, style="Normal"),
            ] + [s | {"rect": s["rect"] | {"anchorMin": list(top), "anchorMax": list(top)}} for s in slots] + [
                image("shopPrev", (-440, 110), (130, 130), "#6E5A96FF", "Disc", anchor=bottom, raycast=True,
                      extra=[{"type": "Button", "onClick": [{"target": "#shop/WardrobeShop", "method": "UIButton_PreviousPage"}]}],
                      children=[text("shopPrevText", "<", 70, (0, 4), (130, 130))]),
                image("shopNext", (440, 110), (130, 130), "#6E5A96FF", "Disc", anchor=bottom, raycast=True,
                      extra=[{"type": "Button", "onClick": [{"target": "#shop/WardrobeShop", "method": "UIButton_NextPage"}]}],
                      children=[text("shopNextText", ">", 70, (0, 4), (130, 130))]),
                image("shopAction", (0, 110), (560, 150), "#FF4F9AFF", "Pill", anchor=bottom, raycast=True,
                      extra=[{"type": "Button", "onClick": [{"target": "#shop/WardrobeShop", "method": "UIButton_Action"}]}],
                      children=[text("shopActionText", "", 66, (0, 4), (560, 150))]),
            ]),
        ]}
    return {
        "id": "shop", "name": "ShopCanvas",
        "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
        "components": [{"type": "Canvas", "sortingOrder": 25},
                       {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920],
                        "matchWidthOrHeight": 0.5},
                       {"type": "WardrobeShop", "screen": "#shopScreen", "preview": "#shopPreview",
                        "previewCamera": "#shopCamera/Camera", "previewDancer": "#shopDancer/CharacterCustomizer",
                        "slots": ["#shopCard%d/WardrobeCardSlot" % i for i in range(SLOTS)],
                        "balanceText": "#shopCoinText/Text", "shelfText": "#shopShelf/Text",
                        "actionText": "#shopActionText/Text", "actionImage": "#shopAction/Image",
                        "outfitsTab": "#shopTabOutfits/Image", "piecesTab": "#shopTabPieces/Image",
                        "stagesTab": "#shopTabStages/Image", "studio": "#shopStudio", "studioCamera": "#shopStudioCamera/Camera",
                        "podium": "#shopPodium"}],
        "children": [screen]}


def preview_stage():
    """A podium that turns (the rotator) with a dancer on it, and the camera that draws it while the shop is open."""
    x, y, z = PREVIEW_AT
    return {
        "id": "shopPreview", "name": "ShopPreview", "active": False, "position": [x, y, z], "children": [
            {"id": "shopCamera", "name": "ShopCamera", "position": [0, -0.05, 9.0], "rotation": [0, 180, 0],
             "components": [{"type": "Camera", "fieldOfView": 34, "clearFlags": "SolidColor", "backgroundColor": "#331A55FF",
                             "depth": 50, "farClipPlane": 30}]},
            # Draws the cards' pictures once, when the shop first opens; the shop moves it per card.
            {"id": "shopStudioCamera", "name": "StudioCamera", "position": [0, 1.0, 5.0], "rotation": [0, 180, 0],
             "components": [{"type": "Camera", "fieldOfView": 30, "clearFlags": "SolidColor", "backgroundColor": "#331A55FF",
                             "depth": -50, "farClipPlane": 30}]},
            # The selected stage stands here, round the podium, as it stands round the dancer in a level.
            {"id": "shopStudio", "name": "StageSpot", "position": [0, 0, 0]},
            {"id": "shopPodium", "name": "Podium", "position": [0, 0, 0],
             "components": [{"type": "QX_Movement_BH_RotatorObject", "speed": 40, "axis": [0, 1, 0], "rotateType": "Local"}],
             "children": [
                 {"id": "shopPodiumTop", "name": "PodiumTop", "position": [0, -0.06, 0],
                  "components": [{"type": "MeshFilter", "shape": {"type": "Cylinder", "radius": 0.75, "height": 0.12, "segments": 48}},
                                 {"type": "MeshRenderer", "sharedMaterials": ["@Resources/Materials/Shop/Podium"]}]},
                 {"id": "shopPodiumRim", "name": "PodiumRim", "position": [0, 0.0, 0], "rotation": [90, 0, 0],
                  "components": [{"type": "MeshFilter", "shape": {"type": "Torus", "radius": 0.75, "thickness": 0.03, "segments": 48}},
                                 {"type": "MeshRenderer", "sharedMaterials": ["@Resources/Materials/Shop/PodiumRim"]}]},
                 {"id": "shopDancer", "template": "Characters/Dancer", "name": "ShopDancer", "position": [0, 0, 0],
                  "rotation": [0, 0, 0], "components": [{"type": "DressOnLoad", "outfitType": "Character1"}]},
             ]},
        ]}


def reveal_canvas(image, text):
    """The unlock's reveal over the win panel: the new outfit turns on the shop's podium between a top band with its
    name and a bottom band with "Wear it" and "Later"; above the shop's canvas, so the podium's hiding leaves it."""
    top, bottom = (0.5, 1), (0.5, 0)
    screen = {
        "id": "revealScreen", "name": "RevealScreen", "active": False,
        "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
        # Clear but hit-tested: no press reaches the win panel under the reveal; on the modal stack above the panel.
        "components": [{"type": "Image", "color": "#00000000", "raycastTarget": True},
                       {"type": "ModalScreen", "title": "Reveal",
                        "back": [{"target": "#reveal/UnlockReveal", "method": "UIButton_Later"}]}],
        "children": [
            # The top band is the shop's height, so the podium camera's framing shows her head below it.
            image("revealTopBand", (0, 0), (1080, 300), "#2A1446FF", anchor=top, pivot=(0.5, 1),
                  extra=[{"type": "ScreenTransition", "role": "slideDown"}], children=[
                text("revealHeading", "NEW OUTFIT!", 90, (0, -100), (1000, 110), "#FFE14FFF", anchor=top),
                text("revealTitle", "", 74, (0, -215), (1000, 100), anchor=top),
            ]),
            image("revealBottomBand", (0, 0), (1080, 720), "#2A1446FF", anchor=bottom, pivot=(0.5, 0),
                  extra=[{"type": "ScreenTransition", "role": "slideUp"}], children=[
                text("revealCaption", "", 44, (0, -80), (1000, 70), "#FFFFFFCC", anchor=top, style="Normal"),
                image("revealWear", (0, 390), (620, 170), "#FF4F9AFF", "Pill", anchor=bottom, raycast=True,
                      extra=[{"type": "Button", "onClick": [{"target": "#reveal/UnlockReveal", "method": "UIButton_Wear"}]}],
                      children=[text("revealWearText", "WEAR IT", 76, (0, 4), (620, 170))]),
                image("revealLater", (0, 170), (440, 120), "#6E5A96FF", "Pill", anchor=bottom, raycast=True,
                      extra=[{"type": "Button", "onClick": [{"target": "#reveal/UnlockReveal", "method": "UIButton_Later"}]}],
                      children=[text("revealLaterText", "LATER", 58, (0, 3), (440, 120))]),
            ]),
        ]}
    return {
        "id": "reveal", "name": "RevealCanvas",
        "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
        "components": [{"type": "Canvas", "sortingOrder": 26},
                       {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920],
                        "matchWidthOrHeight": 0.5},
                       {"type": "UnlockReveal", "screen": "#revealScreen", "heading": "#revealHeading/Text",
                        "title": "#revealTitle/Text", "caption": "#revealCaption/Text", "wearButton": "#revealWear",
                        "laterText": "#revealLaterText/Text"}],
        "children": [screen]}


def add_to_ui(objects, image, text):
    """The shop canvas and its preview stage into the UI scene, and the refusal text into the feedback canvas."""
    for o in objects:
        if o.get("id") == "feedbackCanvas":
            o["children"].append(text("feedbackWarning", "", 72, (0, -330), (1000, 110), "#FFFFFF00", anchor=(0.5, 1), extra=[
                {"type": "QX_FeedbackSystem_FeedBackText", "feedBackType": "Warning", "text": "#feedbackWarning/Text"}]))
    write_json("Resources/Materials/Shop/Podium.json", {"type": "Material", "shader": "Lit", "colors": [
        {"name": "_Color", "value": "#FFD6EEFF"}]})
    write_json("Resources/Materials/Shop/PodiumRim.json", {"type": "Material", "shader": "Lit", "colors": [
        {"name": "_Color", "value": "#FFE14FFF"}, {"name": "_EmissionColor", "value": "#FFE14F66"}]})
    objects.append(shop_canvas(image, text))
    objects.append(reveal_canvas(image, text))
    objects.append(preview_stage())
