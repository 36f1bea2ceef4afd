"""Menu landscape, title ribbon, rules board, farm field backdrops."""
import math
import random
from svglib import Doc, clip, f, smooth, pd, star, sparkle_path, rrect_path, shade
from parts import barn, cloud, flower, tuft, fence, egg
from ui import wood_frame, WOOD

SKY_TOP, SKY_MID, SKY_LOW = "#5db4ee", "#9fd6f7", "#e6f6fc"
GROUND_TOP, GROUND_LOW = "#74b34c", "#4e8a34"


def hill(d, x0, x1, base_y, amp, waves, bottom, fill, seed=0, env=False, **a):
    pts = []
    n = 40
    for i in range(n + 1):
        x = x0 + (x1 - x0) * i / n
        t = i / n
        y = base_y
        for k, (fr, ph, am) in enumerate(waves):
            y -= am * amp * math.sin(t * math.pi * fr + ph)
        if env:
            y = base_y + (y - base_y) * math.sin(t * math.pi)
        pts.append((x, y))
    d_ = smooth(pts, closed=False) + f" L{f(x1)},{f(bottom)} L{f(x0)},{f(bottom)} Z"
    d.path(d_, fill=fill, **a)
    return pts


def tree(d, x, y, s, col="#4f9a35", dark="#2f6e22", light="#86cc5a"):
    d.rect(x - 6 * s, y - 40 * s, 12 * s, 42 * s, 4 * s, fill="#7a4a22")
    for cx, cy, r in ((-18, -52, 24), (18, -54, 24), (0, -74, 28), (0, -48, 26)):
        d.circle(x + cx * s, y + cy * s + 3 * s, r * s, fill=dark)
    for cx, cy, r in ((-18, -52, 22), (18, -54, 22), (0, -74, 26), (0, -48, 24)):
        d.circle(x + cx * s, y + cy * s, r * s, fill=col)
    d.circle(x - 8 * s, y - 84 * s, 10 * s, fill=light, opacity=0.7)
    d.circle(x - 24 * s, y - 60 * s, 7 * s, fill=light, opacity=0.6)


def haystack(d, x, y, s):
    d.ellipse(x, y + 2 * s, 62 * s, 10 * s, fill="#000", opacity=0.18)
    g = d.lin([(0, "#ffe08a"), (1, "#d49a2a")])
    p = f"M{f(x - 60 * s)},{f(y)} C{f(x - 60 * s)},{f(y - 70 * s)} {f(x - 30 * s)},{f(y - 96 * s)} {f(x)},{f(y - 96 * s)} C{f(x + 30 * s)},{f(y - 96 * s)} {f(x + 60 * s)},{f(y - 70 * s)} {f(x + 60 * s)},{f(y)} Z"
    d.path(p, fill=g, stroke="#8a5a14", stroke_width=2.5 * s)
    strands = []
    rnd = random.Random(4)
    for i in range(18):
        t = rnd.uniform(-0.8, 0.8)
        yy = y - rnd.uniform(10, 80) * s
        strands.append(f"M{f(x + t * 50 * s)},{f(yy)} l{f(rnd.uniform(-6, 6) * s)},{f(14 * s)}")
    d.path(" ".join(strands), stroke="#a8741c", stroke_width=1.6 * s, stroke_linecap="round", opacity=0.7)
    d.path(f"M{f(x - 40 * s)},{f(y - 60 * s)} C{f(x - 24 * s)},{f(y - 84 * s)} {f(x - 6 * s)},{f(y - 88 * s)} {f(x + 6 * s)},{f(y - 88 * s)}",
           fill="none", stroke="#fff6c0", stroke_width=5 * s, stroke_linecap="round", opacity=0.7)


# ---------------------------------------------------------------- menu
def menu_background():
    d = Doc(1600, 900)
    sky = d.lin([(0, SKY_TOP), (0.55, SKY_MID), (1, "#fff1cc")])
    d.rect(0, 0, 1600, 900, fill=sky)
    # sun
    sx, sy = 230, 150
    glow = d.rad([(0, "#fff6c0", 0.9), (0.4, "#fff0a0", 0.35), (1, "#fff0a0", 0)], cx=sx, cy=sy, r=300, user=True)
    d.rect(0, 0, 1600, 900, fill=glow)
    rays = []
    for k in range(14):
        a0 = math.radians(k * 360 / 14)
        a1 = a0 + math.radians(9)
        tri = [(sx, sy), (sx + 520 * math.cos(a0), sy + 520 * math.sin(a0)), (sx + 520 * math.cos(a1), sy + 520 * math.sin(a1))]
        c = clip(tri, [(0, 0), (1600, 0), (1600, 900), (0, 900)])
        if len(c) >= 3:
            rays.append(pd(c))
    d.path(" ".join(rays), fill="#fffbe0", opacity=0.16)
    sun = d.rad([(0, "#fffbe0"), (0.7, "#ffe066"), (1, "#ffc83a")])
    d.circle(sx, sy, 78, fill=sun)
    # clouds
    cloud(d, 1290, 150, 300)
    cloud(d, 640, 95, 170, op=0.85)
    cloud(d, 1500, 330, 150, op=0.75)
    cloud(d, 470, 300, 130, op=0.6)
    # far hills
    hill(d, 0, 1600, 560, 60, [(2.2, 0.4, 1), (5, 1.0, 0.35)], 900, fill="#b4ddb0")
    hill(d, 0, 1600, 610, 50, [(3.1, 2.0, 1), (6, 0.3, 0.3)], 900, fill="#97cf7f")
    # trees on far hill
    for x, y, s in ((120, 570, 0.9), (210, 590, 0.7), (1480, 585, 0.85)):
        tree(d, x, y, s)
    # barn on the right hill
    mid = d.lin([(0, "#84c460"), (1, "#5ea642")])
    hill(d, 0, 1600, 660, 70, [(1.6, 3.6, 1), (4, 0.5, 0.3)], 900, fill=mid)
    barn(d, 1150, 430, 2.4)
    haystack(d, 1445, 668, 0.9)
    # near ground
    near = d.lin([(0, "#6cb446"), (1, "#3f8a2c")])
    hill(d, 0, 1600, 770, 30, [(2, 0.2, 1), (5, 1.3, 0.4)], 900, fill=near)
    fence(d, 0, 430, 805, 90, 44)
    fence(d, 1190, 1600, 805, 90, 44)
    tufts = []
    rnd = random.Random(7)
    for i in range(40):
        x = rnd.uniform(0, 1600)
        y = rnd.uniform(800, 890)
        tufts.append(tuft(x, y, rnd.uniform(12, 22)))
    d.path(" ".join(tufts), fill="#3a7e28", opacity=0.6)
    for x, y, c in ((70, 838, "#ffffff"), (150, 866, "#ffd23a"), (300, 848, "#ff8aa8"), (470, 872, "#ffffff"),
                    (1130, 868, "#ffd23a"), (1290, 846, "#ffffff"), (1400, 872, "#ff8aa8"), (1540, 842, "#ffffff"),
                    (860, 880, "#ffffff"), (720, 874, "#ffd23a")):
        flower(d, x, y - 14, 8, petal=c, heart="#ffc82a" if c != "#ffd23a" else "#e8741c")
    d.save("menu/background.svg")


def title_ribbon():
    d = Doc(900, 220)
    dark, mid, light, line = "#a81c24", "#e0362e", "#ff6a50", "#5a0e14"
    # tails
    for side in (1, -1):
        def X(x):
            return x if side == 1 else 900 - x
        tail = [(X(12), 84), (X(176), 84), (X(176), 204), (X(12), 204), (X(64), 144)]
        d.poly([(x, y + 6) for x, y in tail], fill="#000", opacity=0.18)
        tg = d.lin([(0, mid), (1, dark)])
        d.poly(tail, fill=tg, stroke=line, stroke_width=4, stroke_linejoin="round")
        d.path(f"M{X(40)},{96} H{X(170)} M{X(40)},{192} H{X(170)}", stroke="#ffd23a", stroke_width=3, stroke_dasharray="8 6",
               opacity=0.8)
        d.poly([(X(108), 176), (X(176), 204), (X(176), 170)], fill="#6e1016", stroke=line, stroke_width=3,
               stroke_linejoin="round")
    band = "M108,40 Q450,6 792,40 V176 Q450,142 108,176 Z"
    d.path(band, fill="#000", opacity=0.2, transform="translate(0,7)")
    g = d.lin([(0, light), (0.45, mid), (1, dark)])
    d.path(band, fill=g, stroke=line, stroke_width=5, stroke_linejoin="round")
    d.path("M122,54 Q450,22 778,54", fill="none", stroke="#ffd23a", stroke_width=4)
    d.path("M122,162 Q450,128 778,162", fill="none", stroke="#ffd23a", stroke_width=4)
    d.path("M130,62 Q450,32 770,62 V84 Q450,56 130,84 Z", fill="#fff", opacity=0.22)
    for x, y in ((136, 108), (764, 108)):
        d.path(sparkle_path(x, y, 11), fill="#fff3a0")
    d.save("menu/title_ribbon.svg")


def rules_board():
    d = Doc(1200, 800)
    wood_frame(d, 8, 6, 1184, 780, 40, 46)
    # planks under the paper are hidden; the paper is a parchment sheet with pins
    d.rect(66, 62, 1068, 670, 14, fill="#000", opacity=0.12)
    rnd = random.Random(3)
    pts = []
    for i in range(24):
        pts.append((80 + 1040 * i / 24, 60 + rnd.uniform(-3, 3)))
    for i in range(16):
        pts.append((1122 + rnd.uniform(-3, 3), 60 + 668 * i / 16))
    for i in range(24):
        pts.append((1120 - 1040 * i / 24, 726 + rnd.uniform(-3, 3)))
    for i in range(16):
        pts.append((78 + rnd.uniform(-3, 3), 728 - 668 * i / 16))
    parch = d.lin([(0, "#fff8e4"), (1, "#f4e2bc")])
    d.path(pd(pts), fill=parch, stroke="#b08450", stroke_width=2.5, stroke_linejoin="round")
    for k, op in enumerate((0.14, 0.09, 0.05, 0.025)):
        sw = 6 + k * 12
        d.rect(78 + sw / 2, 60 + sw / 2, 1044 - sw, 668 - sw, 6, fill="none", stroke="#c08a4a", stroke_width=sw,
               stroke_opacity=op)
    # pins
    for cx, cy in ((104, 86), (1096, 86), (104, 702), (1096, 702)):
        d.circle(cx + 3, cy + 5, 13, fill="#000", opacity=0.22)
        pin = d.rad([(0, "#ffb0a0"), (0.45, "#e83a2e"), (1, "#8a1410")], cx=0.38, cy=0.35, r=0.7)
        d.circle(cx, cy, 13, fill=pin, stroke="#5a0e0a", stroke_width=2)
        d.circle(cx - 4, cy - 4, 3.5, fill="#fff", opacity=0.8)
    d.save("menu/rules_board.svg")


# ---------------------------------------------------------------- farm
def farm_sky():
    d = Doc(400, 400)
    g = d.lin([(0, SKY_TOP), (0.7, SKY_MID), (1, SKY_LOW)])
    d.rect(0, 0, 400, 400, fill=g)
    cloud(d, 140, 110, 150, op=0.9)
    for dx in (0, -400):
        cloud(d, 380 + dx, 260, 110, op=0.7, box=(400, 400))
    d.save("farm/sky.svg")


def fade_x(d, col, op=1.0, edge=0.18, right=True):
    """Horizontal gradient of one colour, transparent at the left and (unless told not to) the right edge."""
    if not right:
        return d.lin([(0, col, 0), (edge, col, op), (1, col, op)], x1=0, y1=0, x2=1, y2=0)
    return d.lin([(0, col, 0), (edge, col, op), (1 - edge, col, op), (1, col, 0)], x1=0, y1=0, x2=1, y2=0)


def sky_overlay(d, stops, height=310, edge=0.2, right=True):
    """Region sky whose colours fade into the shared sky at the left (and, unless told not to, the right) edge.

    One rectangle with the vertical gradient under one horizontal mask: strips that fade at their edges would
    overlap there and show as bands."""
    g = d.lin(stops)
    mask = d.uid("m")
    fade = d.lin([(0, "#fff", 0), (edge, "#fff", 1), (1 - edge if right else 1, "#fff", 1), (1, "#fff", 0 if right else 1)],
                 x1=0, y1=0, x2=1, y2=0)
    d.defs.append(f'<mask id="{mask}" maskUnits="userSpaceOnUse" x="0" y="0" width="1000" height="{f(height)}">'
                  f'<rect x="0" y="0" width="1000" height="{f(height)}" fill="{fade}"/></mask>')
    d.rect(0, 0, 1000, height, fill=g, mask=f"url(#{mask})")


def ground_pts(seed, amp=14):
    rnd = random.Random(seed)
    waves = [(rnd.uniform(1.5, 3.5), rnd.uniform(0, 6), 1), (rnd.uniform(5, 8), rnd.uniform(0, 6), 0.35)]
    pts = []
    for i in range(41):
        t = i / 40
        y = 300
        for fr, ph, am in waves:
            y -= amp * am * math.sin(t * math.pi * fr + ph)
        y = 300 + (y - 300) * math.sin(t * math.pi)
        pts.append((1000 * t, y))
    return pts


def ground(d, seed, col, amp=14, right=True):
    pts = ground_pts(seed, amp)
    path = smooth(pts, closed=False) + " L1000,500 L0,500 Z"
    g = d.lin([(0, GROUND_TOP), (1, GROUND_LOW)])
    d.path(path, fill=g)
    if col:
        d.path(path, fill=fade_x(d, col, 0.92, 0.2, right))
    # common darkening downwards and a lit rim
    dk = d.lin([(0, "#000", 0), (1, "#000", 0.22)])
    d.rect(0, 300, 1000, 200, fill=dk)
    d.path(smooth(pts, closed=False), fill="none", stroke="#fff", stroke_width=3, stroke_opacity=0.18)
    return pts


def base_sky(d):
    g = d.lin([(0, SKY_TOP), (0.7, SKY_MID), (1, SKY_LOW)])
    d.rect(0, 0, 1000, 400, fill=g)


def tufts(d, seed, col, n=26, y0=320, y1=490, op=0.5):
    rnd = random.Random(seed)
    d.path(" ".join(tuft(rnd.uniform(20, 980), rnd.uniform(y0, y1), rnd.uniform(10, 18)) for _ in range(n)),
           fill=col, opacity=op)


def region0():
    d = Doc(1000, 500)
    base_sky(d)
    sky_overlay(d, [(0, "#62b8f0"), (0.7, "#a8dcf8"), (1, "#f2f8e0")])
    cloud(d, 300, 90, 170, op=0.9)
    cloud(d, 760, 60, 120, op=0.75)
    hill(d, 0, 1000, 300, 60, [(1.4, 0.3, 1), (3, 1.2, 0.3)], 320, fill="#a8d69a", env=True)
    barn(d, 640, 172, 1.35)
    tree(d, 860, 300, 0.8)
    tree(d, 130, 298, 0.65)
    ground(d, 11, "#7cb84e")
    # dirt patches for a farmyard look
    d.ellipse(520, 430, 220, 34, fill="#8a6a3a", opacity=0.18)
    d.ellipse(260, 470, 140, 18, fill="#8a6a3a", opacity=0.14)
    haystack(d, 250, 320, 0.9)
    fence(d, 380, 600, 330, 48, 26, lw=2)
    fence(d, 760, 960, 334, 48, 26, lw=2)
    tufts(d, 5, "#3e7e2a")
    d.save("farm/region0.svg")


def reed(d, x, y, h, lean):
    d.path(f"M{f(x)},{f(y)} Q{f(x + lean * 0.3)},{f(y - h * 0.6)} {f(x + lean)},{f(y - h)}", fill="none", stroke="#4c7a2a",
           stroke_width=3, stroke_linecap="round")
    d.path(f"M{f(x - 2)},{f(y)} Q{f(x - 14)},{f(y - h * 0.5)} {f(x - 20 - lean * 0.2)},{f(y - h * 0.7)}", fill="none",
           stroke="#5e9a34", stroke_width=4, stroke_linecap="round")
    d.ellipse(x + lean * 0.93, y - h * 0.88, 4.5, 12, fill="#7a4a22",
              transform=f"rotate({f(lean * 0.5)} {f(x + lean * 0.93)} {f(y - h * 0.88)})")


def region1():
    d = Doc(1000, 500)
    base_sky(d)
    sky_overlay(d, [(0, "#70c2ee"), (0.7, "#b8e6f4"), (1, "#eefaf0")])
    cloud(d, 620, 100, 190, op=0.9)
    cloud(d, 210, 70, 110, op=0.7)
    # tree line far back
    rnd = random.Random(9)
    pts = []
    for i in range(61):
        t = i / 60
        pts.append((1000 * t, 300 - (38 + 22 * math.sin(t * 18 + 1) + rnd.uniform(0, 10)) * math.sin(t * math.pi) ** 0.6))
    d.path(smooth(pts, closed=False) + " L1000,320 L0,320 Z", fill="#8cc58a")
    hill(d, 0, 1000, 300, 30, [(2.2, 0.3, 1)], 320, fill="#a6d48e", env=True)
    ground(d, 23, "#66ae56")
    # pond
    d.ellipse(520, 368, 290, 44, fill="#3e7a3a", opacity=0.55)
    pond = d.lin([(0, "#5cb8e0"), (1, "#2e7ab0")])
    d.ellipse(520, 364, 278, 38, fill=pond)
    d.ellipse(520, 356, 240, 22, fill="#bfe8f8", opacity=0.35)
    d.path("M360,370 h60 M560,378 h90 M460,352 h40", stroke="#fff", stroke_width=3, stroke_linecap="round", opacity=0.6)
    for x, y in ((400, 372), (680, 366), (610, 380)):
        d.path(f"M{x},{y} a16,6 0 1 1 8,5 l-8,-5 z", fill="#5aa83a", stroke="#2f6e22", stroke_width=1.5)
    d.circle(690, 362, 4, fill="#ff9ac0")
    for x, h, lean in ((250, 80, -10), (270, 96, 6), (292, 70, 14), (760, 90, -8), (782, 76, 10), (800, 100, 2)):
        reed(d, x, 372, h, lean)
    tufts(d, 6, "#2f7a2e")
    for x, y, c in ((120, 430, "#ffffff"), (880, 452, "#ffd23a"), (180, 470, "#c8a0ff")):
        flower(d, x, y, 6, petal=c)
    d.save("farm/region1.svg")


def palm(d, x, y, h, lean):
    tx, ty = x + lean, y - h
    d.path(f"M{f(x - 8)},{f(y)} Q{f(x + lean * 0.2)},{f(y - h * 0.6)} {f(tx - 4)},{f(ty)} L{f(tx + 4)},{f(ty)} Q{f(x + lean * 0.2 + 12)},{f(y - h * 0.6)} {f(x + 8)},{f(y)} Z",
           fill="#8a5a2a", stroke="#5a3614", stroke_width=2)
    for k in range(5):
        yy = y - h * (0.15 + k * 0.17)
        d.path(f"M{f(x - 6 + lean * (0.05 + k * 0.15))},{f(yy)} h12", stroke="#5a3614", stroke_width=1.5, opacity=0.6)
    for a, l in ((-160, 90), (-125, 80), (-90, 60), (-55, 80), (-20, 90), (170, 70), (10, 70)):
        r = math.radians(a)
        ex, ey = tx + l * math.cos(r), ty + l * math.sin(r) + 26
        mx, my = tx + l * 0.5 * math.cos(r), ty + l * 0.5 * math.sin(r) - 12
        d.path(f"M{f(tx)},{f(ty)} Q{f(mx)},{f(my - 10)} {f(ex)},{f(ey)} Q{f(mx)},{f(my + 12)} {f(tx)},{f(ty)} Z",
               fill="#2f8a36", stroke="#1a5a22", stroke_width=2)
    d.circle(tx - 4, ty + 6, 6, fill="#6a4a1a")
    d.circle(tx + 6, ty + 8, 6, fill="#6a4a1a")


def big_leaf(d, x, y, l, ang, col="#2a7a34", dark="#175024"):
    d.open(transform=f"translate({f(x)},{f(y)}) rotate({f(ang)})")
    d.path(f"M0,0 C{f(l * 0.3)},{f(-l * 0.3)} {f(l * 0.8)},{f(-l * 0.25)} {f(l)},0 C{f(l * 0.8)},{f(l * 0.25)} {f(l * 0.3)},{f(l * 0.3)} 0,0 Z",
           fill=col, stroke=dark, stroke_width=2)
    d.path(f"M0,0 L{f(l * 0.95)},0", stroke=dark, stroke_width=2, opacity=0.6)
    d.close()


def region2():
    d = Doc(1000, 500)
    base_sky(d)
    sky_overlay(d, [(0, "#3ec0d8"), (0.6, "#9fe6e0"), (1, "#fff4c8")])
    cloud(d, 480, 70, 150, op=0.75)
    # jungle canopy far back
    rnd = random.Random(12)
    for layer, (col, top, amp) in enumerate((("#6fb48a", 150, 60), ("#3f9a5a", 200, 50))):
        pts = []
        for i in range(31):
            t = i / 30
            env = math.sin(t * math.pi) ** 0.7
            pts.append((1000 * t, 300 - (300 - top - amp * abs(math.sin(t * 13 + layer * 2))) * env - rnd.uniform(0, 8) * env))
        d.path(smooth(pts, closed=False) + " L1000,320 L0,320 Z", fill=col)
    palm(d, 180, 300, 190, 30)
    palm(d, 820, 300, 170, -26)
    palm(d, 560, 300, 130, 14)
    ground(d, 37, "#3f8e3c")
    for x, y, l, a in ((90, 330, 70, -150), (110, 334, 60, -30), (900, 330, 70, -150), (920, 334, 60, -35),
                       (380, 326, 50, -140), (396, 328, 46, -40), (700, 330, 54, -145), (716, 332, 50, -30)):
        big_leaf(d, x, y, l, a)
    for x, y in ((372, 318), (708, 322)):
        d.circle(x, y, 8, fill="#ff5a7a")
        d.circle(x, y, 3, fill="#ffd23a")
    tufts(d, 8, "#1f5e26", op=0.55)
    d.save("farm/region2.svg")


def floating_rock(d, x, y, w):
    h = w * 0.55
    top = f"M{f(x - w / 2)},{f(y)} Q{f(x)},{f(y - h * 0.25)} {f(x + w / 2)},{f(y)}"
    body = (top + f" Q{f(x + w * 0.4)},{f(y + h * 0.5)} {f(x + w * 0.1)},{f(y + h * 0.75)} L{f(x)},{f(y + h)} "
            f"L{f(x - w * 0.12)},{f(y + h * 0.7)} Q{f(x - w * 0.42)},{f(y + h * 0.45)} {f(x - w / 2)},{f(y)} Z")
    g = d.lin([(0, "#8a7ab8"), (1, "#4a3a78")])
    d.path(body, fill=g, stroke="#2a1e4a", stroke_width=2.5, stroke_linejoin="round")
    d.path(f"M{f(x - w * 0.2)},{f(y + h * 0.2)} L{f(x - w * 0.05)},{f(y + h * 0.55)}", stroke="#2a1e4a", stroke_width=2,
           opacity=0.5)
    gr = d.lin([(0, "#9ef0b0"), (1, "#4ab87a")])
    d.path(top + f" Q{f(x + w * 0.5)},{f(y + h * 0.12)} {f(x + w * 0.3)},{f(y + h * 0.1)} Q{f(x)},{f(y + h * 0.02)} {f(x - w * 0.3)},{f(y + h * 0.12)} Q{f(x - w * 0.52)},{f(y + h * 0.1)} {f(x - w / 2)},{f(y)} Z",
           fill=gr, stroke="#2a6a4a", stroke_width=2)
    glow = d.rad([(0, "#c8a0ff", 0.5), (1, "#c8a0ff", 0)])
    d.circle(x, y + h * 1.05, w * 0.2, fill=glow)


def region3():
    d = Doc(1000, 500)
    base_sky(d)
    sky_overlay(d, [(0, "#1e1850"), (0.55, "#4a3a8e"), (0.85, "#a070c0"), (1, "#f0b8d0")], edge=0.24, right=False)
    # aurora ribbons
    for col, y, amp, ph, op in (("#6af0c0", 90, 30, 0.3, 0.35), ("#8ad0ff", 130, 24, 1.6, 0.28), ("#d08aff", 60, 20, 2.6, 0.22)):
        top, bot = [], []
        for i in range(21):
            t = i / 20
            x = 180 + 640 * t
            yy = y + amp * math.sin(t * 6 + ph)
            top.append((x, yy))
            bot.append((x, yy + 40 + 16 * math.sin(t * 9 + ph)))
        g = d.lin([(0, col, 0), (0.2, col, op), (0.8, col, op), (1, col, 0)], x1=0, y1=0, x2=1, y2=0)
        d.path(smooth(top + bot[::-1], closed=True, t=0.4), fill=g)
    rnd = random.Random(21)
    for i in range(46):
        x, y = rnd.uniform(200, 800), rnd.uniform(10, 230)
        r = rnd.uniform(1, 2.6)
        d.circle(x, y, r, fill="#fffbe0", opacity=rnd.uniform(0.5, 1))
    for x, y, r in ((300, 50, 9), (720, 150, 8), (520, 30, 6)):
        d.path(sparkle_path(x, y, r), fill="#fffbe0")
    floating_rock(d, 330, 170, 120)
    floating_rock(d, 690, 110, 90)
    floating_rock(d, 520, 230, 60)
    hill(d, 0, 1000, 300, 40, [(2, 0.5, 1)], 320, fill="#6a58a0", env=True)
    ground(d, 51, "#4f7a86", right=False)
    for x, y, s in ((150, 340, 1), (860, 350, 0.8), (470, 330, 0.7)):
        g = d.lin([(0, "#e8d0ff"), (1, "#8a5ad8")])
        d.poly([(x, y - 30 * s), (x + 9 * s, y - 8 * s), (x + 4 * s, y), (x - 5 * s, y), (x - 9 * s, y - 10 * s)], fill=g,
               stroke="#3a2470", stroke_width=1.5)
        d.poly([(x + 12 * s, y - 16 * s), (x + 18 * s, y - 4 * s), (x + 10 * s, y)], fill=g, stroke="#3a2470",
               stroke_width=1.2)
    tufts(d, 9, "#2e4e60", op=0.5)
    d.save("farm/region3.svg")


def ground_strip():
    d = Doc(1000, 200)
    g = d.lin([(0, GROUND_TOP), (1, GROUND_LOW)])
    d.rect(0, 0, 1000, 200, fill=g)
    dk = d.lin([(0, "#000", 0), (1, "#000", 0.16)])
    d.rect(0, 0, 1000, 200, fill=dk)
    d.rect(0, 0, 1000, 4, fill="#fff", opacity=0.18)
    rnd = random.Random(2)
    d.path(" ".join(tuft(rnd.uniform(30, 970), rnd.uniform(30, 190), rnd.uniform(10, 16)) for _ in range(24)),
           fill="#3e7e2a", opacity=0.45)
    for x, y, rx in ((220, 120, 110), (700, 80, 140)):
        d.ellipse(x, y, rx, 16, fill="#fff", opacity=0.05)
    d.save("farm/ground.svg")


def post():
    d = Doc(80, 60)
    d.ellipse(40, 53, 37, 6, fill="#000", opacity=0.2)
    g = d.lin([(0, "#f0c46a"), (1, "#a86e2a")])
    d.path("M5,24 C4,44 16,55 40,55 C64,55 76,44 75,24 Z", fill=g, stroke="#5a3614", stroke_width=2.5, stroke_linejoin="round")
    # woven straw rows
    rows = []
    for k, y in enumerate((31, 38, 45)):
        w = 35 - k * 3.5
        rows.append(f"M{f(40 - w)},{f(y)} Q40,{f(y + 8)} {f(40 + w)},{f(y)}")
    d.path(" ".join(rows), fill="none", stroke="#8a5a1e", stroke_width=1.8, stroke_linecap="round", opacity=0.7)
    d.path("M14,33 l7,-2 M30,41 l8,0 M50,40 l8,-1 M62,32 l6,-3 M24,48 l7,1", stroke="#fff0b0", stroke_width=1.6,
           stroke_linecap="round", opacity=0.7)
    top = d.lin([(0, "#ffe6a0"), (1, "#d8a04a")])
    d.ellipse(40, 24, 36, 10, fill=top, stroke="#5a3614", stroke_width=2.5)
    d.ellipse(40, 25, 25, 5.5, fill="#b87a34", opacity=0.55)
    d.path("M10,22 l9,3 M24,17 l10,2 M46,16 l10,1 M62,19 l8,4", stroke="#fff4c8", stroke_width=2,
           stroke_linecap="round", opacity=0.85)
    d.save("farm/post.svg")


if __name__ == "__main__":
    menu_background()
    title_ribbon()
    rules_board()
    farm_sky()
    region0()
    region1()
    region2()
    region3()
    ground_strip()
    post()
