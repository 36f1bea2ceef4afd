"""Interface pictures: buttons, panels, bars, reel parts, badges."""
import math
from svglib import Doc, rrect_pts, clip_segment, rrect_path, sparkle_path, star, pd, smooth, shade, f


def mix(a, b, t):
    ca = [int(a[i:i + 2], 16) for i in (1, 3, 5)]
    cb = [int(b[i:i + 2], 16) for i in (1, 3, 5)]
    return "#%02x%02x%02x" % tuple(int(x + (y - x) * t) for x, y in zip(ca, cb))

BUTTONS = {
    # light, mid, dark, outline
    "green": ("#9be866", "#5cc236", "#3a9522", "#1f5a14"),
    "orange": ("#ffc76e", "#ff9b30", "#e0700f", "#7e3806"),
    "blue": ("#95d8ff", "#45a6ee", "#2474c4", "#123f78"),
    "gold": ("#fff199", "#ffd23a", "#e8a612", "#7d5204"),
    "violet": ("#d9a8ff", "#a163ea", "#7038bd", "#3d1870"),
    "red": ("#ff9488", "#ec4a3f", "#bd2a22", "#64110c"),
}

WOOD = ("#c98a4b", "#a86a32", "#7d4a20", "#4e2c10")
CREAM = ("#fffaf0", "#fbf1dc", "#efdfbf")


def button(name, down):
    light, mid, dark, line = BUTTONS[name]
    d = Doc(400, 120)
    dy = 4 if down else 0
    if down:
        light, mid, dark = mix(light, mid, 0.6), mix(mid, dark, 0.55), shade(dark, 0.86)
    # ground shadow
    d.rect(8, 16, 384, 102, 44, fill="#000", opacity=0.16)
    # outline and lip (the thickness under the face); pressing sinks the face into it
    d.rect(4, 4 + dy, 392, 112 - dy, 44, fill=line)
    d.rect(10, 10 + dy, 380, 100 - dy, 38, fill=shade(dark, 0.72))
    # face
    face = d.lin([(0, light), (0.55, mid), (1, dark)])
    d.rect(10, 10 + dy, 380, 88, 38, fill=face)
    if not down:
        # inner rim light
        d.rect(13, 13, 374, 82, 35, fill="none", stroke="#fff", stroke_width=3, stroke_opacity=0.35)
        # gloss
        gloss = d.lin([(0, "#fff", 0.75), (1, "#fff", 0.08)])
        d.rect(30, 16, 340, 34, 17, fill=gloss)
        d.circle(48, 30, 5, fill="#fff", opacity=0.9)
        d.ellipse(66, 28, 9, 4.5, fill="#fff", opacity=0.7)
    else:
        d.rect(13, 13 + dy, 374, 40, 30, fill="#000", opacity=0.08)
    d.save(f"ui/button_{name}{'_down' if down else ''}.svg")


def button_round(down):
    d = Doc(128, 128)
    light, mid, dark, line = "#fff7e0", "#f5dca0", "#d9b060", "#7a5420"
    dy = 4 if down else 0
    if down:
        light, mid, dark = mix(light, mid, 0.6), mix(mid, dark, 0.55), shade(dark, 0.86)
    d.ellipse(64, 68, 60, 58, fill="#000", opacity=0.16)
    d.path(f"M6,{60 + dy} A58,58 0 0 1 122,{60 + dy} V{64} A58,58 0 0 1 6,64 Z", fill=line)
    d.path(f"M12,{60 + dy} A52,52 0 0 1 116,{60 + dy} V{64} A52,52 0 0 1 12,64 Z", fill=shade(dark, 0.72))
    face = d.lin([(0, light), (0.55, mid), (1, dark)])
    d.circle(64, 60 + dy, 52, fill=face)
    if not down:
        d.circle(64, 60, 48.5, fill="none", stroke="#fff", stroke_width=3, stroke_opacity=0.5)
        gloss = d.lin([(0, "#fff", 0.85), (1, "#fff", 0.05)])
        d.ellipse(64, 32, 34, 18, fill=gloss)
        d.circle(42, 30, 4, fill="#fff", opacity=0.9)
    d.save(f"ui/button_round{'_down' if down else ''}.svg")


def wood_frame(d, x, y, w, h, r, b):
    """Wooden rounded frame with a cream paper centre; b = border thickness."""
    d.rect(x + 3, y + 8, w - 6, h - 6, r, fill="#000", opacity=0.18)
    d.rect(x, y, w, h, r, fill=WOOD[3])
    wood = d.lin([(0, WOOD[0]), (0.5, WOOD[1]), (1, WOOD[2])])
    d.rect(x + 4, y + 4, w - 8, h - 8, r - 3, fill=wood)
    # top light on the wood
    d.rect(x + 7, y + 6, w - 14, h - 14, r - 5, fill="none", stroke="#ffd9a0", stroke_width=2.5, stroke_opacity=0.45)
    # grain lines along the border
    g = []
    step = max(6, b / 3)
    for k in range(1, 3):
        yy = y + 4 + k * (b - 4) / 3
        g.append(f"M{f(x + r)},{f(yy)} C{f(x + w * 0.3)},{f(yy - 2)} {f(x + w * 0.6)},{f(yy + 2)} {f(x + w - r)},{f(yy)}")
        yy = y + h - 4 - k * (b - 4) / 3
        g.append(f"M{f(x + r)},{f(yy)} C{f(x + w * 0.35)},{f(yy + 2)} {f(x + w * 0.7)},{f(yy - 2)} {f(x + w - r)},{f(yy)}")
        xx = x + 4 + k * (b - 4) / 3
        g.append(f"M{f(xx)},{f(y + r)} C{f(xx - 2)},{f(y + h * 0.4)} {f(xx + 2)},{f(y + h * 0.6)} {f(xx)},{f(y + h - r)}")
        xx = x + w - 4 - k * (b - 4) / 3
        g.append(f"M{f(xx)},{f(y + r)} C{f(xx + 2)},{f(y + h * 0.3)} {f(xx - 2)},{f(y + h * 0.7)} {f(xx)},{f(y + h - r)}")
    d.path(" ".join(g), fill="none", stroke=WOOD[3], stroke_width=1.6, stroke_opacity=0.35, stroke_linecap="round")
    # paper
    ix, iy, iw, ih, ir = x + b, y + b, w - 2 * b, h - 2 * b, max(6, r - b * 0.7)
    d.rect(ix - 3, iy - 3, iw + 6, ih + 6, ir + 3, fill=WOOD[3], opacity=0.75)
    paper = d.lin([(0, CREAM[0]), (1, CREAM[1])])
    d.rect(ix, iy, iw, ih, ir, fill=paper)
    # soft inner shading at the paper's edges
    for k, op in enumerate((0.16, 0.1, 0.06, 0.03)):
        sw = 3 + k * 5
        d.rect(ix + sw / 2, iy + sw / 2, iw - sw, ih - sw, max(2, ir - sw / 2), fill="none",
               stroke="#b98a4a", stroke_width=sw, stroke_opacity=op)
    d.rect(ix + 2, iy + 2, iw - 4, 6, 3, fill="#8a5a2a", opacity=0.12)
    # nails in the corners
    m = b / 2 + 1
    for cx, cy in ((x + m, y + m), (x + w - m, y + m), (x + m, y + h - m), (x + w - m, y + h - m)):
        rr_ = max(3.5, b * 0.2)
        d.circle(cx, cy + 1, rr_, fill="#000", opacity=0.25)
        nail = d.rad([(0, "#fff8e0"), (0.5, "#e0c070"), (1, "#8a6420")], cx=0.35, cy=0.35, r=0.7)
        d.circle(cx, cy, rr_, fill=nail, stroke=WOOD[3], stroke_width=1)


def panel(name, w, h, b, r):
    d = Doc(w, h)
    wood_frame(d, 4, 2, w - 8, h - 10, r, b)
    d.save(f"ui/{name}.svg")


def hud_bar():
    d = Doc(1200, 160)
    d.rect(10, 22, 1180, 134, 60, fill="#000", opacity=0.18)
    d.rect(4, 8, 1192, 140, 62, fill=WOOD[3])
    wood = d.lin([(0, WOOD[0]), (0.5, WOOD[1]), (1, WOOD[2])])
    d.rect(9, 13, 1182, 130, 58, fill=wood)
    # two planks
    d.path("M40,78 H1160", stroke=WOOD[3], stroke_width=3, stroke_opacity=0.5)
    d.path("M40,80.5 H1160", stroke="#ffd9a0", stroke_width=1.5, stroke_opacity=0.3)
    g = "M70,34 C300,30 500,38 760,33 S1050,36 1130,34 M80,120 C320,124 560,116 820,121 S1060,118 1120,121 M200,56 C260,52 330,58 380,55"
    d.path(g, fill="none", stroke=WOOD[3], stroke_width=2, stroke_opacity=0.3, stroke_linecap="round")
    d.rect(14, 16, 1172, 40, 30, fill="#ffe6b8", opacity=0.18)
    # cream ribbon inset for the stocks
    d.rect(44, 30, 1112, 96, 44, fill=WOOD[3], opacity=0.8)
    paper = d.lin([(0, CREAM[0]), (1, CREAM[2])])
    d.rect(48, 34, 1104, 88, 40, fill=paper)
    d.rect(52, 37, 1096, 6, 3, fill="#8a5a2a", opacity=0.14)
    d.rect(70, 98, 1060, 18, 9, fill="#c9a26a", opacity=0.18)
    for cx in (26, 1174):
        d.circle(cx, 79, 8, fill="#000", opacity=0.25)
        nail = d.rad([(0, "#fff8e0"), (0.5, "#e0c070"), (1, "#8a6420")], cx=0.35, cy=0.35, r=0.7)
        d.circle(cx, 78, 8, fill=nail, stroke=WOOD[3], stroke_width=1)
    d.save("ui/hud_bar.svg")


def row():
    d = Doc(380, 120)
    d.rect(4, 8, 372, 110, 20, fill="#000", opacity=0.14)
    d.rect(2, 2, 376, 112, 20, fill="#c49a62")
    card = d.lin([(0, "#fffdf6"), (1, "#f7ecd4")])
    d.rect(5, 5, 370, 106, 17, fill=card)
    d.rect(8, 7, 364, 20, 10, fill="#fff", opacity=0.6)
    # soft spot on the left where the bird sits
    spot = d.rad([(0, "#ffe9a8", 0.9), (0.7, "#ffe9a8", 0.4), (1, "#ffe9a8", 0)])
    d.ellipse(62, 60, 54, 50, fill=spot)
    d.path("M120,92 H356", stroke="#d9c29a", stroke_width=1.5, stroke_dasharray="2 6", stroke_linecap="round", opacity=0.7)
    d.save("ui/row.svg")


def row_locked():
    d = Doc(380, 120)
    d.rect(2, 2, 376, 112, 20, fill="#4f607c", fill_opacity=0.55)
    clipper = rrect_pts(4, 4, 372, 108, 18)
    segs = []
    for k in range(-6, 26):
        x0 = k * 22
        s = clip_segment((x0, 120), (x0 + 120, 0), clipper)
        if s:
            segs.append(f"M{f(s[0][0])},{f(s[0][1])} L{f(s[1][0])},{f(s[1][1])}")
    d.path(" ".join(segs), stroke="#dfe7f5", stroke_width=4, stroke_opacity=0.22, stroke_linecap="round")
    d.save("ui/row_locked.svg")


def row_padlock():
    """The plate over a locked row's Buy button, drawn at the button's proportions, with its padlock."""
    d = Doc(196, 104)
    d.rect(2, 2, 192, 100, 28, fill="#46556f", stroke="#33405a", stroke_width=3)
    k = 1.35
    cx, cy = 98, 49

    def p(x, y):
        return f"{f(cx + k * x)},{f(cy + k * y)}"

    d.ellipse(cx, cy + k * 30, k * 22, k * 5, fill="#000", opacity=0.2)
    shackle = f"M{p(-13, -4)} V{f(cy - k * 14)} A{f(k * 13)},{f(k * 13)} 0 0 1 {p(13, -14)} V{f(cy - k * 4)}"
    d.path(shackle, fill="none", stroke="#33405a", stroke_width=k * 9, stroke_linecap="round")
    d.path(shackle, fill="none", stroke="#c8d2e2", stroke_width=k * 4.5, stroke_linecap="round")
    body = d.lin([(0, "#ffe27a"), (1, "#e0a018")])
    d.rect(cx - k * 22, cy - k * 6, k * 44, k * 34, k * 7, fill=body, stroke="#6e4a08", stroke_width=2.5)
    d.rect(cx - k * 18, cy - k * 3, k * 36, k * 8, k * 4, fill="#fff", opacity=0.45)
    d.circle(cx, cy + k * 8, k * 4.5, fill="#6e4a08")
    d.path(f"M{p(0, 9)} V{f(cy + k * 19)}", stroke="#6e4a08", stroke_width=k * 4, stroke_linecap="round")
    d.save("ui/row_padlock.svg")


def tab_shape(x, y, w, h, r):
    """Tab with rounded top and a flat bottom."""
    return (f"M{f(x)},{f(y + h)} V{f(y + r)} A{f(r)},{f(r)} 0 0 1 {f(x + r)},{f(y)} H{f(x + w - r)} "
            f"A{f(r)},{f(r)} 0 0 1 {f(x + w)},{f(y + r)} V{f(y + h)} Z")


def tab():
    d = Doc(140, 110)
    d.path(tab_shape(6, 10, 132, 100, 26), fill="#000", opacity=0.15)
    d.path(tab_shape(4, 6, 132, 104, 26), fill=WOOD[3])
    wood = d.lin([(0, "#d89a58"), (1, WOOD[1])])
    d.path(tab_shape(8, 10, 124, 100, 22), fill=wood)
    paper = d.lin([(0, CREAM[0]), (1, CREAM[2])])
    d.path(tab_shape(15, 17, 110, 93, 17), fill=paper)
    d.path(tab_shape(18, 20, 104, 24, 14), fill="#fff", opacity=0.55)
    d.save("ui/tab.svg")


def open_tab(x, y, w, h, r):
    return (f"M{f(x)},{f(y + h)} V{f(y + r)} A{f(r)},{f(r)} 0 0 1 {f(x + r)},{f(y)} H{f(x + w - r)} "
            f"A{f(r)},{f(r)} 0 0 1 {f(x + w)},{f(y + r)} V{f(y + h)}")


def tab_marker():
    d = Doc(140, 110)
    for sw, op in ((16, 0.12), (11, 0.22), (7, 0.45)):
        d.path(open_tab(9, 9, 122, 101, 23), fill="none", stroke="#ffd43a", stroke_width=sw, stroke_opacity=op,
               stroke_linejoin="round")
    gold = d.lin([(0, "#fff6b0"), (0.5, "#ffd23a"), (1, "#e49a10")])
    d.path(open_tab(9, 9, 122, 101, 23), fill="none", stroke=gold, stroke_width=5, stroke_linejoin="round")
    d.path(open_tab(9, 9, 122, 101, 23), fill="none", stroke="#fffbe0", stroke_width=1.5, stroke_opacity=0.8)
    d.path(sparkle_path(22, 14, 10), fill="#fffbe0")
    d.path(sparkle_path(120, 22, 7), fill="#fffbe0", opacity=0.9)
    d.save("ui/tab_marker.svg")


def bars():
    d = Doc(400, 44)
    d.rect(0, 0, 400, 44, 22, fill="#4e2c10")
    tr = d.lin([(0, "#5e3a1e"), (1, "#8a603a")])
    d.rect(3, 3, 394, 38, 19, fill=tr)
    d.rect(6, 5, 388, 10, 5, fill="#000", opacity=0.22)
    d.rect(8, 34, 384, 4, 2, fill="#ffd9a0", opacity=0.18)
    d.save("ui/bar_back.svg")
    d = Doc(400, 44)
    fill = d.lin([(0, "#ffe680"), (0.45, "#ffb52e"), (1, "#e8780c")])
    d.rect(5, 5, 390, 34, 17, fill=fill)
    d.rect(5, 5, 390, 34, 17, fill="none", stroke="#a8500a", stroke_width=1.5, stroke_opacity=0.6)
    d.rect(14, 8, 372, 11, 5.5, fill="#fff", opacity=0.55)
    stripes = []
    for k in range(0, 14):
        x = 20 + k * 28
        stripes.append(f"M{x},31 L{x + 10},13")
    d.path(" ".join(stripes), stroke="#fff", stroke_width=6, stroke_opacity=0.13, stroke_linecap="round")
    d.circle(22, 13, 2.5, fill="#fff", opacity=0.9)
    d.save("ui/bar_fill.svg")


def bulb(d, cx, cy, r, on=True):
    if on:
        glow = d.rad([(0, "#fff3a0", 0.7), (1, "#ffd23a", 0)])
        d.circle(cx, cy, r * 2.2, fill=glow)
    d.circle(cx, cy + 1, r + 1.5, fill="#5a2a06")
    g = d.rad([(0, "#ffffff"), (0.35, "#fff3a0"), (1, "#ffb020")], cx=0.4, cy=0.38, r=0.65) if on else "#c98a40"
    d.circle(cx, cy, r, fill=g)


def reel_window():
    d = Doc(1100, 420)
    d.rect(8, 14, 1084, 402, 46, fill="#000", opacity=0.22)
    d.rect(4, 4, 1092, 404, 46, fill="#5a0e14")
    board = d.lin([(0, "#e8443c"), (1, "#a81c24")])
    d.rect(9, 9, 1082, 394, 42, fill=board)
    d.rect(13, 12, 1074, 60, 32, fill="#fff", opacity=0.12)
    # golden trim
    gold = d.lin([(0, "#fff0a0"), (0.5, "#ffc82a"), (1, "#c88a10")])
    d.rect(44, 44, 1012, 324, 24, fill=gold)
    d.rect(50, 50, 1000, 312, 20, fill="#6e4a08")
    inner = d.lin([(0, "#2c2a6e"), (0.5, "#3e3a92"), (1, "#23205a")])
    d.rect(53, 53, 994, 306, 18, fill=inner)
    # soft light in the middle where the cells run
    mid = d.rad([(0, "#8f8cff", 0.35), (1, "#8f8cff", 0)], r=0.55)
    d.ellipse(550, 206, 520, 150, fill=mid)
    d.rect(56, 56, 988, 16, 8, fill="#000", opacity=0.25)
    d.rect(56, 340, 988, 16, 8, fill="#fff", opacity=0.06)
    # bulbs around the border
    n_top = 21
    for k in range(n_top):
        x = 48 + k * (1004 / (n_top - 1))
        bulb(d, x, 26, 8, on=k % 2 == 0)
        bulb(d, x, 386, 8, on=k % 2 == 1)
    for k in range(1, 7):
        y = 26 + k * (360 / 7)
        bulb(d, 26, y, 8, on=k % 2 == 1)
        bulb(d, 1074, y, 8, on=k % 2 == 0)
    d.save("ui/reel_window.svg")


def reel_cell():
    d = Doc(170, 210)
    d.rect(6, 10, 160, 196, 20, fill="#000", opacity=0.2)
    d.rect(4, 4, 162, 198, 20, fill="#b8894a")
    card = d.lin([(0, "#fffdf4"), (1, "#f3e4c2")])
    d.rect(8, 8, 154, 190, 16, fill=card)
    glow = d.rad([(0, "#fff2b8", 1), (0.75, "#fff2b8", 0.3), (1, "#fff2b8", 0)])
    d.ellipse(85, 96, 68, 72, fill=glow)
    d.rect(12, 11, 146, 30, 14, fill="#fff", opacity=0.55)
    d.rect(12, 180, 146, 14, 7, fill="#c9a26a", opacity=0.2)
    d.save("ui/reel_cell.svg")


def reel_frame():
    d = Doc(190, 230)
    outer = rrect_path(4, 4, 182, 222, 26)
    inner = rrect_path(18, 18, 154, 194, 16)
    for sw, op in ((14, 0.12), (8, 0.25)):
        d.path(rrect_path(8, 8, 174, 214, 22), fill="none", stroke="#fff06a", stroke_width=sw, stroke_opacity=op)
    d.path(outer + " " + inner, fill="#7a4e06", fill_rule="evenodd")
    gold = d.lin([(0, "#fff6b8"), (0.35, "#ffd23a"), (0.7, "#f0a818"), (1, "#c07a08")])
    d.path(rrect_path(7, 7, 176, 216, 23) + " " + rrect_path(15, 15, 160, 200, 18), fill=gold, fill_rule="evenodd")
    d.path(rrect_path(9, 9, 172, 212, 21), fill="none", stroke="#fffbe0", stroke_width=1.6, stroke_opacity=0.8)
    # gems at the corners and middles
    for cx, cy in ((11, 11), (179, 11), (11, 219), (179, 219)):
        d.circle(cx, cy, 9, fill="#7a4e06")
        gem = d.rad([(0, "#ffffff"), (0.4, "#ff7a8a"), (1, "#c0182c")], cx=0.38, cy=0.35, r=0.7)
        d.circle(cx, cy, 7, fill=gem)
    for cx, cy in ((95, 11), (95, 219)):
        d.poly([(cx, cy - 8), (cx + 9, cy), (cx, cy + 8), (cx - 9, cy)], fill="#3aa0ff", stroke="#7a4e06", stroke_width=2)
        d.poly([(cx, cy - 5), (cx + 4, cy - 1), (cx - 4, cy - 1)], fill="#fff", opacity=0.7)
    d.path(sparkle_path(40, 10, 8), fill="#fff")
    d.path(sparkle_path(176, 150, 7), fill="#fff", opacity=0.9)
    d.save("ui/reel_frame.svg")


def reel_mark():
    d = Doc(60, 60)
    pin = "M30,57 C24,44 8,34 8,21 A22,20 0 0 1 52,21 C52,34 36,44 30,57 Z"
    d.path(pin, fill="#000", opacity=0.2, transform="translate(2,2)")
    d.path(pin, fill="#6e1410")
    g = d.lin([(0, "#ff8a70"), (0.5, "#ec3d32"), (1, "#b8201a")])
    d.path("M30,52 C25,41 11,33 11,21 A19,17.5 0 0 1 49,21 C49,33 35,41 30,52 Z", fill=g)
    d.circle(30, 20, 8.5, fill="#ffd23a", stroke="#7a4e06", stroke_width=2)
    d.circle(28, 18, 3, fill="#fff", opacity=0.8)
    d.ellipse(20, 13, 5, 3, fill="#fff", opacity=0.55, transform="rotate(-30 20 13)")
    d.save("ui/reel_mark.svg")


def countdown():
    d = Doc(220, 220)
    d.circle(112, 118, 98, fill="#000", opacity=0.2)
    # bells / knob
    for a in (-40, 40):
        cx = 110 + 78 * math.sin(math.radians(a))
        cy = 110 - 78 * math.cos(math.radians(a))
        d.circle(cx, cy, 20, fill="#7a4e06")
        bell = d.rad([(0, "#fff6b8"), (0.6, "#ffc82a"), (1, "#c07a08")], cx=0.4, cy=0.35, r=0.7)
        d.circle(cx, cy, 16.5, fill=bell)
    d.rect(98, 2, 24, 22, 6, fill="#7a4e06")
    d.rect(101, 5, 18, 16, 4, fill="#ffc82a")
    d.circle(110, 112, 98, fill="#7a4e06")
    ring = d.lin([(0, "#fff0a0"), (0.5, "#ffc82a"), (1, "#d08a10")])
    d.circle(110, 112, 94, fill=ring)
    d.circle(110, 112, 78, fill="#7a4e06")
    face = d.rad([(0, "#ffffff"), (0.8, "#fff8e6"), (1, "#f2dfb8")])
    d.circle(110, 112, 75, fill=face)
    ticks = []
    for k in range(12):
        a = math.radians(k * 30)
        r0, r1 = (62, 71) if k % 3 == 0 else (66, 71)
        ticks.append(f"M{f(110 + r0 * math.sin(a))},{f(112 - r0 * math.cos(a))} L{f(110 + r1 * math.sin(a))},{f(112 - r1 * math.cos(a))}")
    d.path(" ".join(ticks), stroke="#b8894a", stroke_width=4, stroke_linecap="round")
    gloss = d.lin([(0, "#fff", 0.7), (1, "#fff", 0)])
    d.ellipse(110, 46, 58, 20, fill=gloss)
    d.save("ui/countdown.svg")


def close_btn():
    d = Doc(96, 96)
    d.circle(50, 52, 44, fill="#000", opacity=0.2)
    d.circle(48, 48, 44, fill="#64110c")
    g = d.lin([(0, "#ff9488"), (0.55, "#ec4a3f"), (1, "#bd2a22")])
    d.circle(48, 46, 39, fill=g)
    gloss = d.lin([(0, "#fff", 0.7), (1, "#fff", 0.05)])
    d.ellipse(48, 26, 26, 13, fill=gloss)
    x = "M33,31 L63,61 M63,31 L33,61"
    d.path(x, stroke="#64110c", stroke_width=15, stroke_linecap="round", transform="translate(0,2)", opacity=0.5)
    d.path(x, stroke="#ffffff", stroke_width=11, stroke_linecap="round")
    d.save("ui/close.svg")


if __name__ == "__main__":
    for name in BUTTONS:
        button(name, False)
        button(name, True)
    button_round(False)
    button_round(True)
    panel("panel", 400, 300, 26, 34)
    panel("panel_tall", 400, 800, 26, 34)
    panel("panel_wide", 1000, 250, 24, 34)
    panel("panel_page", 1000, 700, 26, 34)
    hud_bar()
    row()
    row_locked()
    row_padlock()
    tab()
    tab_marker()
    bars()
    reel_window()
    reel_cell()
    reel_frame()
    reel_mark()
    countdown()
    close_btn()
