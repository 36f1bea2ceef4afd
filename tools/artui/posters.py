"""Effects, house advertisement posters and the application icon."""
import math
import random
from svglib import Doc, clip, f, pd, smooth, star, sparkle_path, rrect_path, rrect_pts
from parts import egg, barn, cloud, clover, tuft, flower
from ui import bulb

BOX = [(0, 0), (1200, 0), (1200, 800), (0, 800)]
BAND_Y = 660


def feather():
    d = Doc(64, 64)
    d.open(transform="rotate(35 32 32)")
    vane = "M32,4 C44,12 46,30 40,46 C37,53 34,57 32,58 C30,57 26,53 24,46 C18,30 20,12 32,4 Z"
    g = d.lin([(0, "#ffffff"), (0.6, "#fff6e4"), (1, "#f0dcb8")], x1=0, y1=0, x2=1, y2=1)
    d.path(vane, fill=g, stroke="#c8ac80", stroke_width=1.6)
    d.path("M41,24 L36,26 M40,38 L35,39 M23,28 L28,30 M25,40 L29,41", stroke="#d8c098", stroke_width=1.4,
           stroke_linecap="round")
    d.path("M32,8 C33,24 33,44 32,62", fill="none", stroke="#c8a878", stroke_width=1.8, stroke_linecap="round")
    for k in range(1, 5):
        y = 18 + k * 8
        d.path(f"M32.6,{y} Q36,{y - 2} 38.5,{y - 5}", fill="none", stroke="#e8d4b0", stroke_width=0.9)
        d.path(f"M31.4,{y + 2} Q28,{y} 25.5,{y - 3}", fill="none", stroke="#e8d4b0", stroke_width=0.9)
    d.path("M27,12 C24,20 24,30 26,38", fill="none", stroke="#fff", stroke_width=2.5, stroke_linecap="round", opacity=0.9)
    d.close()
    d.save("fx/feather.svg")


def sparkle():
    d = Doc(64, 64)
    glow = d.rad([(0, "#fff6b0", 0.8), (0.5, "#ffd23a", 0.25), (1, "#ffd23a", 0)])
    d.circle(32, 32, 30, fill=glow)
    g = d.rad([(0, "#ffffff"), (0.35, "#fff6b0"), (1, "#ffc020")])
    d.path(sparkle_path(32, 32, 30, 0.9), fill=g)
    d.path(sparkle_path(32, 32, 14, 0.9), fill="#fff", opacity=0.9)
    d.save("fx/sparkle.svg")


def burst(d, cx, cy, n, r, col, op, rot=0):
    rays = []
    for k in range(n):
        a0 = math.radians(rot + k * 360 / n)
        a1 = a0 + math.radians(180 / n)
        tri = [(cx, cy), (cx + r * math.cos(a0), cy + r * math.sin(a0)), (cx + r * math.cos(a1), cy + r * math.sin(a1))]
        c = clip(tri, [(0, 0), (1200, 0), (1200, BAND_Y), (0, BAND_Y)])
        if len(c) >= 3:
            rays.append(pd(c))
    d.path(" ".join(rays), fill=col, opacity=op)


def band(d, col, edge):
    d.rect(0, BAND_Y - 10, 1200, 10, fill=edge)
    d.rect(0, BAND_Y, 1200, 800 - BAND_Y, fill=col)
    d.rect(0, BAND_Y, 1200, 6, fill="#000", opacity=0.15)


def hen(d, x, y, s, fill, face=1):
    """Hen silhouette standing at (x,y) (feet), facing right if face=1."""
    d.open(transform=f"translate({f(x)},{f(y)}) scale({f(s * face)},{f(s)})")
    d.path("M-6,-2 L-8,-18 M6,-2 L4,-18", stroke=fill, stroke_width=4, stroke_linecap="round")
    d.path("M-12,-2 H0 M0,-2 H10", stroke=fill, stroke_width=3, stroke_linecap="round")
    d.path("M-40,-58 C-52,-78 -44,-96 -34,-92 C-30,-80 -26,-70 -20,-62 Z", fill=fill)
    d.ellipse(-4, -40, 36, 26, fill=fill)
    d.circle(22, -66, 15, fill=fill)
    d.path("M12,-58 C18,-48 30,-50 30,-40 L6,-34 Z", fill=fill)
    d.path("M34,-70 L46,-64 L34,-60 Z", fill=fill)
    d.path("M14,-80 Q18,-92 24,-82 Q28,-92 32,-80 Z", fill=fill)
    d.close()


def card0():
    d = Doc(1200, 800)
    sky = d.lin([(0, "#4fb0f0"), (1, "#c8ecfc")])
    d.rect(0, 0, 1200, 800, fill=sky)
    burst(d, 420, 360, 24, 1100, "#ffffff", 0.14, rot=5)
    cloud(d, 980, 110, 220, op=0.9, box=(1200, 800))
    cloud(d, 170, 90, 160, op=0.8, box=(1200, 800))
    hillg = d.lin([(0, "#7cc458"), (1, "#4a9a34")])
    d.path("M0,520 C240,470 520,480 760,500 C960,516 1100,490 1200,470 V660 H0 Z", fill=hillg)
    barn(d, 820, 250, 2.7)
    # big curved arrow from the basket to the barn door
    arrow = "M520,250 C600,130 780,110 880,200 L908,170 L930,300 L800,280 L840,248 C770,190 640,200 590,290 Z"
    d.path(arrow, fill="#000", opacity=0.15, transform="translate(6,10)")
    ag = d.lin([(0, "#ffe680"), (1, "#ff9b30")])
    d.path(arrow, fill=ag, stroke="#7e3806", stroke_width=8, stroke_linejoin="round")
    d.path("M560,232 C630,150 760,140 850,196", fill="none", stroke="#fff", stroke_width=8, stroke_linecap="round", opacity=0.55)
    # basket overflowing with eggs
    d.open(transform="translate(130,210) scale(3.5)")
    d.ellipse(64, 116, 56, 8, fill="#000", opacity=0.2)
    d.path("M24,62 C24,8 104,8 104,62", fill="none", stroke="#3a2412", stroke_width=12, stroke_linecap="round")
    d.path("M24,62 C24,8 104,8 104,62", fill="none", stroke="#c98a4b", stroke_width=6.5, stroke_linecap="round")
    cols = [("#fffaf0", "#f3dcb4", "#b88a52"), ("#fff4e4", "#e8b882", "#a8703a"), ("#ffffff", "#f6ecd8", "#c8b08a"),
            ("#f4fff0", "#cfe8c0", "#8aa878"), ("#fff0f4", "#f0c8d0", "#b88a94")]
    for i, (x, y, rot) in enumerate(((28, 50, -24), (50, 44, -8), (76, 46, 10), (100, 52, 24), (40, 28, -14), (64, 26, 2), (88, 30, 16), (54, 10, -6), (76, 12, 12))):
        egg(d, x, y, 13, 17, col=cols[i % len(cols)], rot=rot, line="#3a2412", sw=2.2)
    body = d.lin([(0, "#e0a460"), (1, "#a0622a")])
    d.path("M14,62 H114 L102,110 Q100,114 95,114 H33 Q28,114 26,110 Z", fill=body, stroke="#3a2412", stroke_width=3,
           stroke_linejoin="round")
    weave = [f"M{18 + (y - 62) * 0.22},{y} H{110 - (y - 62) * 0.22}" for y in (76, 90, 102)]
    weave += [f"M{x},64 L{x - (x - 64) * 0.1},112" for x in range(30, 110, 12)]
    d.path(" ".join(weave), stroke="#3a2412", stroke_width=1.6, stroke_opacity=0.45)
    rim = d.lin([(0, "#f2c48a"), (1, "#b87434")])
    d.rect(10, 56, 108, 14, 7, fill=rim, stroke="#3a2412", stroke_width=3)
    d.close()
    # eggs rolled out on the grass
    egg(d, 140, 610, 30, 38, rot=-30, line="#3a2412", sw=4)
    egg(d, 590, 612, 28, 36, rot=24, col=("#fff4e4", "#e8b882", "#a8703a"), line="#3a2412", sw=4)
    for x, y, r in ((120, 250, 20), (640, 430, 16), (1100, 260, 18)):
        d.path(sparkle_path(x, y, r), fill="#fffbe0")
    band(d, "#2f6e22", "#1f4e16")
    d.save("ads/card0.svg")


def reel_cell_art(d, x, y, w, h, kind):
    d.rect(x, y, w, h, 22, fill="#b8894a")
    g = d.lin([(0, "#fffdf4"), (1, "#f3e4c2")])
    d.rect(x + 6, y + 6, w - 12, h - 12, 18, fill=g)
    cx, cy = x + w / 2, y + h / 2
    if kind == 0:
        egg(d, cx, cy, w * 0.26, h * 0.26, col=("#fff6c0", "#ffd23a", "#d08a10"), line="#6e4a08", sw=5)
    elif kind == 1:
        clover(d, cx, cy - 6, w * 0.34)
    else:
        hen(d, cx - 4, cy + 56, 1.15, "#e0362e")


def card1():
    d = Doc(1200, 800)
    bg = d.rad([(0, "#9b6cf0"), (0.6, "#5a36b8"), (1, "#2c1a6e")], cx=600, cy=340, r=760, user=True)
    d.rect(0, 0, 1200, 800, fill=bg)
    burst(d, 600, 340, 28, 1200, "#ffe066", 0.22)
    d.poly(star(600, 340, 330, 210, n=16, rot=-90), fill="#ffd23a", opacity=0.9)
    d.poly(star(600, 340, 290, 200, n=16, rot=-78.75), fill="#ffec8a")
    # reel board
    d.rect(206, 196, 800, 300, 40, fill="#000", opacity=0.25)
    d.rect(190, 180, 820, 300, 40, fill="#5a0e14")
    bd = d.lin([(0, "#ff5a4a"), (1, "#b01c24")])
    d.rect(198, 188, 804, 284, 34, fill=bd)
    for k in range(15):
        x = 222 + k * (756 / 14)
        bulb(d, x, 204, 9, on=k % 2 == 0)
        bulb(d, x, 456, 9, on=k % 2 == 1)
    d.rect(236, 226, 728, 208, 20, fill="#6e4a08")
    inner = d.lin([(0, "#2c2a6e"), (1, "#3e3a92")])
    d.rect(242, 232, 716, 196, 16, fill=inner)
    for i, kind in enumerate((1, 2, 0)):
        x = 262 + i * 236
        reel_cell_art(d, x, 244, 200, 172, kind)
    # motion streaks on the spinning outer cells
    d.path("M272,262 V398 M286,256 V404 M914,262 V398 M928,256 V404", stroke="#fff", stroke_width=6,
           stroke_linecap="round", opacity=0.5)
    # the golden frame on the middle cell
    d.path(rrect_path(488, 234, 224, 192, 26) + " " + rrect_path(502, 248, 196, 164, 16), fill="#ffd23a",
           fill_rule="evenodd", stroke="#7a4e06", stroke_width=4)
    rnd = random.Random(3)
    for i in range(14):
        x, y = rnd.uniform(40, 1160), rnd.uniform(30, 620)
        if 170 < x < 1030 and 150 < y < 510:
            continue
        d.path(sparkle_path(x, y, rnd.uniform(10, 26)), fill="#fffbe0", opacity=0.9)
    for x, y, c, r in ((150, 560, "#ff6a8a", 14), (1060, 120, "#6af0c0", 12), (1080, 580, "#ffd23a", 16), (120, 140, "#8ad0ff", 12)):
        d.circle(x, y, r, fill=c)
    band(d, "#2c1a6e", "#1a0e48")
    d.save("ads/card1.svg")


def card2():
    d = Doc(1200, 800)
    sky = d.lin([(0, "#4a7ad8"), (0.45, "#f08ab0"), (0.75, "#ffb85a"), (1, "#ffe08a")])
    d.rect(0, 0, 1200, BAND_Y, fill=sky)
    glow = d.rad([(0, "#fff6c0", 0.95), (0.35, "#ffd070", 0.5), (1, "#ffd070", 0)], cx=600, cy=520, r=520, user=True)
    d.rect(0, 0, 1200, BAND_Y, fill=glow)
    burst(d, 600, 520, 20, 1000, "#fff6c0", 0.16, rot=-90)
    sun = d.rad([(0, "#fffbe0"), (0.7, "#ffe066"), (1, "#ffb030")])
    d.circle(600, 520, 150, fill=sun)
    cloud(d, 230, 140, 200, op=0.55, shade_col="#f8c8d8")
    cloud(d, 960, 200, 170, op=0.5, shade_col="#f8c8d8")
    d.path("M0,560 C200,520 420,500 600,496 C800,500 1000,520 1200,560 V660 H0 Z", fill="#6a9a4a")
    hg = d.lin([(0, "#3e6e34"), (1, "#2a4e26")])
    d.path("M0,600 C220,540 420,520 600,520 C780,520 980,540 1200,600 V660 H0 Z", fill=hg)
    # a row of birds along the hill, dark against the sunrise
    for x, s, face in ((210, 1.05, 1), (340, 1.35, 1), (480, 1.15, 1), (640, 1.7, 1), (810, 1.25, -1), (950, 1.0, -1),
                       (1070, 0.85, -1)):
        yy = 600 - 80 * math.sin(math.pi * x / 1200) ** 2 + 6
        hen(d, x, yy + 2, s, "#2a2440", face)
    for x, y in ((120, 620), (1120, 626), (560, 650)):
        d.path(tuft(x, y, 26), fill="#2a4e26")
    band(d, "#2a2440", "#1a1630")
    d.save("ads/card2.svg")


def app_icon():
    d = Doc(256, 256)
    bg = d.lin([(0, "#7fd0ff"), (1, "#2f8fe0")])
    d.rect(4, 4, 248, 248, 56, fill="#1f5f9e")
    d.rect(10, 8, 236, 236, 50, fill=bg)
    d.rect(22, 16, 212, 80, 40, fill="#fff", opacity=0.2)
    d.path("M10,200 C70,176 180,176 246,196 V194 A50,50 0 0 1 196,244 H60 A50,50 0 0 1 10,194 Z", fill="#5cc236")
    d.path("M10,200 C70,176 180,176 246,196", fill="none", stroke="#9be866", stroke_width=4)
    # head
    outl = "#6e3a10"
    d.path("M86,54 Q92,24 110,40 Q118,14 134,38 Q148,20 154,52 Z", fill="#e8322a", stroke=outl, stroke_width=5,
           stroke_linejoin="round")
    d.path("M100,42 Q106,32 110,40", fill="none", stroke="#ff8a80", stroke_width=4, stroke_linecap="round")
    head = d.rad([(0, "#ffffff"), (0.6, "#fff3dc"), (1, "#f2d4a4")], cx=0.4, cy=0.35, r=0.7)
    d.ellipse(120, 122, 74, 76, fill=head, stroke=outl, stroke_width=6)
    d.ellipse(88, 140, 16, 10, fill="#ff9a9a", opacity=0.6)
    d.ellipse(156, 140, 14, 9, fill="#ff9a9a", opacity=0.6)
    # eyes
    for ex in (96, 146):
        d.ellipse(ex, 108, 11, 14, fill="#2a1a10")
        d.circle(ex + 4, 102, 4.5, fill="#fff")
    # beak and wattle
    d.path("M112,124 Q122,118 134,124 L124,148 Z", fill="#ffb020", stroke=outl, stroke_width=4, stroke_linejoin="round")
    d.path("M112,124 Q122,118 134,124 L123,132 Z", fill="#ffd86a")
    d.path("M118,150 Q112,168 122,170 Q132,168 126,150 Z", fill="#e8322a", stroke=outl, stroke_width=3.5)
    # egg
    egg(d, 196, 184, 30, 38, col=("#fffaf0", "#f6d8a8", "#c89050"), rot=12, line=outl, sw=5)
    d.path(sparkle_path(214, 56, 14), fill="#fffbe0")
    d.path(sparkle_path(44, 84, 9), fill="#fffbe0", opacity=0.9)
    d.save("icon.svg")


if __name__ == "__main__":
    feather()
    sparkle()
    card0()
    card1()
    card2()
    app_icon()
