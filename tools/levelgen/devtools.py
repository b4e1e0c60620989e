"""Development aids placed in the levels: they show only in the window's debug overlay (F2), never in Release."""


def add_snap_gizmos(objects, snap_distance, colours):
    """A wire sphere of the snap distance around every marker, in its limb's colour: where a handle lets go and snaps."""
    for o in objects:
        name = o.get("name", "")
        if not name.startswith("Marker_"):
            continue
        limb = name[len("Marker_"):]
        o["components"].append({"type": "QX_Development_CustomGizmo", "radius": snap_distance, "color": colours[limb]})
