"""The wardrobe shop: its outfit records and card lists, the stages it sells, the shop screen with its preview
podium in the UI scene, and the buttons that open it. Called from generate.py and economy_ui.py."""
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

# Every outfit's card: (outfit, title, price, glasses, swatch). The glasses match the unlock screen's for the first eight.
OUTFIT_CARDS = [
    (1, "Night Owl", 50, "", "#6E7BFFFF"), (2, "Star Shades", 80, "Glasses_02", "#A77BFFFF"),
    (3, "Sunny Stripes", 100, "", "#FFC53DFF"), (4, "Ocean Breeze", 120, "", "#3FC8FFFF"),
    (5, "Cherry Pop", 150, "Glasses_01", "#FF4F6AFF"), (6, "Disco Diva", 180, "Glasses_01", "#FF5FA8FF"),
    (7, "Mint Groove", 200, "Glasses_02", "#3FE0A8FF"), (8, "Golden Hour", 240, "Glasses_01", "#FFB347FF"),
    (9, "Red Fox", 260, "", "#FF7A3DFF"), (10, "City Lights", 300, "Glasses_02", "#5FA8FFFF"),
    (11, "Velvet Night", 340, "", "#9A4FFFFF"), (12, "Surf Rider", 380, "Glasses_01", "#3FE0E0FF"),
    (13, "Bubblegum", 420, "", "#FF8AD8FF"), (14, "Firecracker", 480, "Glasses_02", "#FF3F3FFF"),
    (15, "Midnight Jazz", 540, "Glasses_01", "#4F5FFFFF"), (16, "Desert Rose", 600, "", "#FF9A8AFF"),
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
STAGE_CARDS = [("Env_Sunset", "Sunset Deck", 400, "#FF7A59FF"), ("Env_Garden", "Rose Garden", 700, "#5FC86BFF")]

FEEDBACK = {"Warning": [("Not enough coins!", "#FF5A5AFF")]}

SLOTS = 8
COLUMNS = 4
PREVIEW_AT = (300.0, 0.0, 0.0)  # far from every level, out of the level cameras' reach


write_json = assetfiles.write_json


def outfit_records():
    """Adds the new outfit records to the outfit data (replacing earlier copies of them); the first eight stay."""
    path = os.path.join(ROOT, "Resources", "Makeover", "CharactersData.json")
    with open(path, encoding="utf-8") as f:
        data = json.load(f)
    new_types = {"Character%d" % n for n, *_ in NEW_OUTFITS}
    records = [r for r in data["characterData"] if r.get("outfitType") not in new_types]
    for n, name, hair, shirt, pants, shoes, skin, eye, lip, extra in NEW_OUTFITS:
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
    write_json("Resources/Wardrobe/OutfitCards.json", {"type": "WardrobeCardList", "cards": [
        {"itemId": "Character%d" % n, "title": title, "price": price, "glassesId": glasses, "colour": colour}
        for n, title, price, glasses, colour in OUTFIT_CARDS]})
    write_json("Resources/Wardrobe/StageCards.json", {"type": "WardrobeCardList", "cards": [
        {"itemId": scene, "title": title, "price": price, "colour": colour} for scene, title, price, colour in STAGE_CARDS]})


def write_all():
    outfit_records()
    card_lists()


def open_button(id_, image, text, pos, anchor=(0, 1), pivot=(0, 1), size=(330, 96)):
    """A pill that opens the shop; it reaches the shop of the UI scene through its own component."""
    return image(id_, pos, size, "#B5176BFF", "Pill", anchor=anchor, pivot=pivot, raycast=True,
                 extra=[{"type": "Button", "onClick": [{"target": "#%s/WardrobeShopButton" % id_, "method": "Open"}]},
                        {"type": "WardrobeShopButton"}],
                 children=[text(id_ + "Text", "WARDROBE", 50, (0, 2), size)])


def tap_panel_button(by_id, image, text):
    tap = by_id.get("tapPanel")
    if tap:
        tap["children"].append(open_button("shopOpenTap", image, text, (36, -262)))


def win_panel_button(image, text):
    return [open_button("shopOpenWin", image, text, (36, -44))]


def card_slot(i, image, text):
    col, row = i % COLUMNS, i // COLUMNS
    id_ = "shopCard%d" % i
    return image(id_, (-375 + col * 250, -330 - row * 300), (236, 284), "#3B1E6BF2", "Card", raycast=True,
                 extra=[{"type": "Button", "onClick": [{"target": "#%s/WardrobeCardSlot" % id_, "method": "Select"}]},
                        {"type": "WardrobeCardSlot", "shop": "#shop/WardrobeShop", "index": i,
                         "background": "#%s/Image" % id_, "swatch": "#%sSwatch/Image" % id_, "title": "#%sTitle/Text" % id_,
                         "price": "#%sPrice/Text" % id_, "mark": "#%sMark/Text" % id_}],
                 children=[
                     image(id_ + "Swatch", (0, 40), (130, 130), "#FFFFFFFF", "Shirt"),
                     text(id_ + "Title", "", 32, (0, -62), (230, 48)),
                     text(id_ + "Price", "", 40, (0, -112), (230, 52), "#FFE14FFF"),
                     text(id_ + "Mark", "", 30, (0, 118), (230, 40), "#7AF8A0FF"),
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
            image("shopCoinPill", (-36, -44), (330, 104), "#2A1446FF", "Pill", anchor=(1, 1), pivot=(1, 1), children=[
                image("shopCoinIcon", (58, 0), (84, 84), "#FFFFFFFF", "Coin", anchor=(0, 0.5)),
                text("shopCoinText", "0", 62, (26, 2), (220, 90))]),
            image("shopBottomBand", (0, 0), (1080, 960), "#2A1446FF", anchor=bottom, pivot=(0.5, 0), children=[
                image("shopTabOutfits", (-250, -70), (440, 96), "#FF4F9AFF", "Pill", anchor=top, raycast=True,
                      extra=[{"type": "Button", "onClick": [{"target": "#shop/WardrobeShop", "method": "UIButton_Outfits"}]}],
                      children=[text("shopTabOutfitsText", "OUTFITS", 50, (0, 2), (440, 96))]),
                image("shopTabStages", (250, -70), (440, 96), "#6E5A96FF", "Pill", anchor=top, raycast=True,
                      extra=[{"type": "Button", "onClick": [{"target": "#shop/WardrobeShop", "method": "UIButton_Stages"}]}],
                      children=[text("shopTabStagesText", "STAGES", 50, (0, 2), (440, 96))]),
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
                        "outfitsTab": "#shopTabOutfits/Image", "stagesTab": "#shopTabStages/Image"}],
        "children": [screen]}


def preview_stage():
    """A podium that turns (the rotator) with a dancer on it, and the camera that draws it while the shop is open."""
    x, y, z = PREVIEW_AT
    return {
        "id": "shopPreview", "name": "ShopPreview", "active": False, "position": [x, y, z], "children": [
            {"id": "shopCamera", "name": "ShopCamera", "position": [0, -0.05, 9.0], "rotation": [0, 180, 0],
             "components": [{"type": "Camera", "fieldOfView": 34, "clearFlags": "SolidColor", "backgroundColor": "#331A55FF",
                             "depth": 50, "farClipPlane": 30}]},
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
    objects.append(preview_stage())
