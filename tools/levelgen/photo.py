"""The photo booth: a dedicated photo camera in each pose level, and the photo button with its flash and framed
picture on the end-of-level panel. Called from generate.py (levels) and economy_ui.py (the panel)."""

import economy_ui

PHOTO_SIZE = (480, 640)


def add_photo_booth(objects):
    """A disabled camera that frames the player for a portrait photo; the booth renders it on request."""
    objects.append({
        "id": "photoCamera", "name": "PhotoCamera", "position": [0, 1.12, 4.9], "rotation": [3, 180, 0],
        "components": [{"type": "Camera", "fieldOfView": 34, "clearFlags": "Skybox"},
                       {"type": "PhotoBooth", "photoWidth": PHOTO_SIZE[0], "photoHeight": PHOTO_SIZE[1]},
                       {"type": "QX_Photo_RenderTextureSaver", "cam": "#photoCamera/Camera"},
                       {"type": "QX_Photo_PhotoSaveAndReload"}]})


def win_panel_button(image, text):
    """The round camera button at the card's top right, and the framed photo that replaces it once taken."""
    top = (0.5, 1)
    frame = image("photoPolaroid", (392, -560), (176, 224), "#FFFFFFFF", "Card", anchor=top, active=False, children=[
        image("photoPicture", (0, 12), (150, 178), "#FFFFFFFF"),
        text("photoSaved", "Saved!", 30, (0, -96), (170, 40), "#3A1D6BFF"),
    ])
    button = image("photoButton", (392, -480), (132, 132), "#FF4F9AFF", "Disc", anchor=top, raycast=True,
                   extra=[{"type": "Button", "onClick": [{"target": "#photoButton/PhotoButton", "method": "UIButton_TakePhoto"}]},
                          {"type": "PhotoButton", "flash": "#photoFlash/Image", "polaroid": "#photoPolaroid",
                           "picture": "#photoPicture/Image", "icon": "#photoIcon",
                           "savedCaption": "#photoSaved/Text"}],
                   children=[economy_ui.icon("photoIcon", "Camera", (0, 0), 84)])
    return [frame, button]


def flash(image):
    """The shutter flash over the whole screen; drawn last so it covers the panel."""
    return image("photoFlash", (0, 0), (0, 0), "#FFFFFFFF", anchor=(0.5, 0.5), active=False) | {
        "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]}}
