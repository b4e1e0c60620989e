"""Stars: each level's star clock (its par time, a column of the level tables) and the row of stars on the win
panel. A won level earns 3 stars for a first-try win with every handle snapped (on a runway: every garment worn)
within its par time from the first tap, 2 for any other first-try win, 1 for a win after a retry."""

GOLD = "#FFE14FFF"
PLACE = "#1A0B2EB3"
# (x, y, size) of the three places, the middle one raised and larger; they straddle the top edge of the win card.
# The line under them sits at the foot of the card, below the buttons.
PLACES = [(-170, -215, 124), (0, -195, 156), (170, -215, 124)]


def clock(par_seconds, goal=None):
    """The level's StarClock component: its par time in seconds, and what the third star asks within it."""
    c = {"type": "StarClock", "parSeconds": par_seconds}
    if goal:
        c["goal"] = goal
    return c


def win_panel_row(image, text):
    """Three dim places with a gold star in each (the StarRow pops as many as the win earned), and the line under them."""
    places = []
    for i, (x, y, size) in enumerate(PLACES):
        places.append(image("starPlace%d" % i, (x, y), (size, size), PLACE, "Star", anchor=(0.5, 1), children=[
            image("starGold%d" % i, (0, 0), (size - 12, size - 12), GOLD, "Star")]))
    caption = text("starCaption", "", 36, (0, -1688), (900, 56), "#FFFFFFE6", anchor=(0.5, 1), style="Normal")
    return [{"id": "starRow", "name": "StarRow", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1],
                                                         "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
             "components": [{"type": "StarRow", "stars": ["#starGold%d" % i for i in range(len(PLACES))],
                             "caption": "#starCaption/Text"}],
             "children": places + [caption]}]
