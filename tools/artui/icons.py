"""Icons drawn on the round button (128x128)."""
from svglib import Doc, f, sparkle_path
from parts import egg, barn, clover

OUT = "#3a2412"


def basket():
    d = Doc(128, 128)
    d.ellipse(64, 114, 46, 7, fill="#000", opacity=0.18)
    # handle
    d.path("M24,62 C24,14 104,14 104,62", fill="none", stroke=OUT, stroke_width=12, stroke_linecap="round")
    d.path("M24,62 C24,14 104,14 104,62", fill="none", stroke="#c98a4b", stroke_width=6.5, stroke_linecap="round")
    d.path("M30,46 C36,26 60,22 72,23", fill="none", stroke="#f2c48a", stroke_width=2.2, stroke_linecap="round")
    # eggs
    egg(d, 44, 54, 15, 19, rot=-18, line=OUT, sw=2.5)
    egg(d, 86, 54, 15, 19, rot=16, col=("#fff4e4", "#e8b882", "#a8703a"), line=OUT, sw=2.5)
    egg(d, 65, 46, 16, 21, line=OUT, sw=2.5, col=("#ffffff", "#f6ecd8", "#c8b08a"))
    # body
    body = d.lin([(0, "#e0a460"), (1, "#a0622a")])
    d.path("M14,62 H114 L102,110 Q100,114 95,114 H33 Q28,114 26,110 Z", fill=body, stroke=OUT, stroke_width=3.5,
           stroke_linejoin="round")
    weave = []
    for y in (76, 90, 102):
        weave.append(f"M{18 + (y - 62) * 0.22},{y} H{110 - (y - 62) * 0.22}")
    for x in range(30, 110, 12):
        weave.append(f"M{x},{64} L{x - (x - 64) * 0.1},{112}")
    d.path(" ".join(weave), stroke=OUT, stroke_width=1.8, stroke_opacity=0.45)
    rim = d.lin([(0, "#f2c48a"), (1, "#b87434")])
    d.rect(10, 56, 108, 14, 7, fill=rim, stroke=OUT, stroke_width=3.5)
    d.rect(16, 58, 60, 4, 2, fill="#fff", opacity=0.5)
    d.save("ui/icon_basket.svg")


def up_arrow(d, cx, cy, s, col="#5cc236", dark="#1f5a14"):
    p = (f"M{f(cx)},{f(cy - 30 * s)} L{f(cx + 26 * s)},{f(cy - 2 * s)} H{f(cx + 12 * s)} V{f(cy + 28 * s)} "
         f"H{f(cx - 12 * s)} V{f(cy - 2 * s)} H{f(cx - 26 * s)} Z")
    g = d.lin([(0, "#b4f07a"), (0.5, col), (1, "#3a9522")])
    d.path(p, fill=dark, stroke=dark, stroke_width=8 * s, stroke_linejoin="round")
    d.path(p, fill=g, stroke="#fff", stroke_width=0)
    d.path(f"M{f(cx - 6 * s)},{f(cy - 18 * s)} L{f(cx)},{f(cy - 24 * s)}", stroke="#fff", stroke_width=3 * s,
           stroke_linecap="round", opacity=0.8)


def upgrade():
    d = Doc(128, 128)
    barn(d, 10, 30, 0.86, line=OUT)
    up_arrow(d, 94, 38, 0.95)
    d.save("ui/icon_upgrade.svg")


def barn_icon():
    d = Doc(128, 128)
    barn(d, 12, 14, 1.04, line=OUT, lw=3)
    d.save("ui/icon_barn.svg")


def lottery():
    d = Doc(128, 128)
    t = "M14,34 H114 V52 A10,10 0 0 0 114,72 V94 H14 V72 A10,10 0 0 0 14,52 Z"
    d.open(transform="rotate(-10 64 64)")
    d.path(t, fill="#000", opacity=0.2, transform="translate(3,5)")
    g = d.lin([(0, "#fff2a8"), (1, "#f5b83a")])
    d.path(t, fill=g, stroke=OUT, stroke_width=3.5, stroke_linejoin="round")
    d.path("M20,40 H108 V53 A12,12 0 0 0 108,71 V88 H20 V71 A12,12 0 0 0 20,53 Z", fill="none", stroke="#c07a18",
           stroke_width=1.6, stroke_dasharray="3 3")
    d.path("M92,38 V90", stroke=OUT, stroke_width=2, stroke_dasharray="4 4", opacity=0.5)
    d.path("M98,56 h8 M98,64 h8 M98,72 h8", stroke="#c07a18", stroke_width=2.5, stroke_linecap="round")
    d.close()
    clover(d, 54, 62, 30, rot=-10)
    d.path(sparkle_path(96, 24, 10), fill="#fff", stroke="#e0a010", stroke_width=1.2)
    d.save("ui/icon_lottery.svg")


def back():
    d = Doc(128, 128)
    p = "M18,64 L58,26 V46 H104 Q110,46 110,52 V76 Q110,82 104,82 H58 V102 Z"
    d.path(p, fill="#000", opacity=0.2, transform="translate(2,5)")
    d.path(p, fill="#123f78", stroke="#123f78", stroke_width=9, stroke_linejoin="round")
    g = d.lin([(0, "#95d8ff"), (0.5, "#45a6ee"), (1, "#2474c4")])
    d.path(p, fill=g)
    d.path("M30,62 L54,40 M62,54 H100", stroke="#fff", stroke_width=4, stroke_linecap="round", opacity=0.6)
    d.save("ui/icon_back.svg")


def speaker(d):
    p = "M16,50 H36 L64,26 V102 L36,78 H16 Q12,78 12,74 V54 Q12,50 16,50 Z"
    d.path(p, fill="#000", opacity=0.18, transform="translate(2,4)")
    g = d.lin([(0, "#7f92b8"), (1, "#3e4e72")])
    d.path(p, fill=g, stroke="#1e2840", stroke_width=4, stroke_linejoin="round")
    d.path("M18,56 H34 L58,36", fill="none", stroke="#fff", stroke_width=3, stroke_linecap="round", opacity=0.45)


def sound_on():
    d = Doc(128, 128)
    speaker(d)
    for r, w in ((20, 7), (36, 7)):
        arc = f"M{f(70 + r * 0.35)},{f(64 - r * 0.9)} A{r},{r} 0 0 1 {f(70 + r * 0.35)},{f(64 + r * 0.9)}"
        d.path(arc, fill="none", stroke="#1e2840", stroke_width=w + 4, stroke_linecap="round")
        d.path(arc, fill="none", stroke="#45a6ee", stroke_width=w, stroke_linecap="round")
    d.save("ui/icon_sound_on.svg")


def sound_off():
    d = Doc(128, 128)
    speaker(d)
    x = "M80,48 L110,80 M110,48 L80,80"
    d.path(x, stroke="#64110c", stroke_width=15, stroke_linecap="round")
    d.path(x, stroke="#ec4a3f", stroke_width=9, stroke_linecap="round")
    d.save("ui/icon_sound_off.svg")


def hand():
    """A pointing hand, finger up at the top centre, for the first-game hints."""
    d = Doc(128, 128)
    p = ("M56,10 Q64,4 72,10 V58 Q80,52 88,58 Q96,54 102,62 Q110,60 114,70 V92 Q114,118 88,122 H66 "
         "Q46,122 36,104 L20,78 Q16,68 26,66 Q34,64 42,76 L56,92 Z")
    d.path(p, fill="#000", opacity=0.22, transform="translate(3,5)")
    g = d.lin([(0, "#fff3e0"), (1, "#f2c89a")])
    d.path(p, fill=g, stroke=OUT, stroke_width=5, stroke_linejoin="round")
    d.path("M72,60 V84 M88,60 V86 M102,66 V88", stroke=OUT, stroke_width=3, stroke_linecap="round", opacity=0.55)
    d.path("M60,18 Q64,14 68,18", fill="none", stroke="#fff", stroke_width=3, stroke_linecap="round", opacity=0.8)
    d.save("ui/hand.svg")


def screen():
    """A small screen with a play mark: what the countdown counts down to."""
    d = Doc(128, 128)
    d.rect(14, 22, 100, 70, 10, fill="#000", opacity=0.2, transform="translate(2,4)")
    d.rect(14, 22, 100, 70, 10, fill="#3e4e72", stroke="#1e2840", stroke_width=5)
    g = d.lin([(0, "#95d8ff"), (1, "#2474c4")])
    d.rect(24, 31, 80, 52, 5, fill=g)
    d.path("M56,44 L80,57 L56,70 Z", fill="#fff", stroke="#1e2840", stroke_width=3, stroke_linejoin="round")
    d.path("M52,92 L46,110 H82 L76,92 Z", fill="#3e4e72", stroke="#1e2840", stroke_width=5, stroke_linejoin="round")
    d.save("ui/icon_screen.svg")


def glow():
    """A soft round light to put behind something that wants attention."""
    d = Doc(128, 128)
    g = d.rad([(0, "#ffe866", 1), (0.5, "#ffb020", 0.8), (1, "#ff8a00", 0)])
    d.circle(64, 64, 64, fill=g)
    d.save("fx/glow.svg")


def cloud():
    d = Doc(256, 128)
    p = ("M40,104 Q10,104 12,80 Q14,58 42,60 Q46,30 80,30 Q104,30 116,48 Q130,18 168,24 Q204,30 206,62 "
         "Q242,60 244,86 Q244,106 216,106 Z")
    g = d.lin([(0, "#ffffff"), (1, "#dfe9f5")])
    d.path(p, fill=g, opacity=0.9)
    d.path("M48,70 Q56,52 78,50", fill="none", stroke="#fff", stroke_width=6, stroke_linecap="round", opacity=0.9)
    d.save("farm/cloud.svg")


def save_failed():
    """Shown over the stock bar while the game cannot be saved: a disk under a warning sign."""
    d = Doc(128, 128)
    d.ellipse(64, 118, 44, 6, fill="#000", opacity=0.18)
    # the disk
    disk = "M18,14 H96 L112,30 V108 Q112,112 108,112 H20 Q16,112 16,108 V18 Q16,14 20,14 Z"
    body = d.lin([(0, "#6d84b0"), (1, "#34466e")])
    d.path(disk, fill=body, stroke="#1e2840", stroke_width=4, stroke_linejoin="round")
    d.rect(34, 14, 52, 30, 3, fill="#c9d3e6", stroke="#1e2840", stroke_width=3)
    d.rect(70, 19, 10, 20, 2, fill="#34466e")
    d.rect(28, 62, 72, 44, 5, fill="#f6f1e4", stroke="#1e2840", stroke_width=3)
    d.path("M36,76 H92 M36,88 H92", stroke="#b9ae96", stroke_width=3, stroke_linecap="round")
    # the warning sign over its corner
    sign = "M86,48 L122,112 H50 Z"
    d.path(sign, fill="#64110c", stroke="#64110c", stroke_width=12, stroke_linejoin="round")
    warn = d.lin([(0, "#ffd24a"), (1, "#f09a1a")])
    d.path(sign, fill=warn, stroke="#fff4c8", stroke_width=3, stroke_linejoin="round")
    d.rect(81.5, 66, 9, 26, 4.5, fill="#3a1a08")
    d.circle(86, 101, 5.5, fill="#3a1a08")
    d.save("ui/icon_save_failed.svg")


def stats():
    """The statistics page: three bars rising on a baseline."""
    d = Doc(128, 128)
    bars = ((20, 70, "#5cc236", "#2f7a1c"), (50, 44, "#45a6ee", "#1d5ea8"), (80, 20, "#f5b83a", "#a86a10"))
    for x, top, col, dark in bars:
        d.rect(x + 3, top + 5, 26, 104 - top, 5, fill="#000", opacity=0.18)
        g = d.lin([(0, shade_up(col)), (1, dark)])
        d.rect(x, top, 26, 104 - top, 5, fill=g, stroke=OUT, stroke_width=3.5)
        d.rect(x + 5, top + 5, 5, 104 - top - 12, 2.5, fill="#fff", opacity=0.45)
    d.path("M12,106 H116", stroke=OUT, stroke_width=6, stroke_linecap="round")
    d.save("ui/icon_stats.svg")


def shade_up(col):
    """A lighter tone of a colour, for the lit top of a bar."""
    r, g, b = (int(col[i:i + 2], 16) for i in (1, 3, 5))
    return "#%02x%02x%02x" % tuple(min(255, c + (255 - c) // 2) for c in (r, g, b))


def sheet(d, x, y, w, h, lines=True):
    d.rect(x + 3, y + 5, w, h, 7, fill="#000", opacity=0.18)
    g = d.lin([(0, "#ffffff"), (1, "#dfe6ee")])
    d.rect(x, y, w, h, 7, fill=g, stroke=OUT, stroke_width=3.5)
    if lines:
        for k in range(4):
            ly = y + 16 + k * 12
            if ly < y + h - 8:
                d.path(f"M{x + 10},{ly} H{x + w - 10 - (k % 2) * 10}", stroke="#8aa0b8", stroke_width=4, stroke_linecap="round")


def copy_icon():
    """Copy my game: a sheet laid over another."""
    d = Doc(128, 128)
    sheet(d, 16, 14, 62, 78, lines=False)
    sheet(d, 48, 36, 62, 78)
    d.save("ui/icon_copy.svg")


def paste_icon():
    """Paste a game: a clipboard with its sheet."""
    d = Doc(128, 128)
    board = d.lin([(0, "#e0a460"), (1, "#a0622a")])
    d.rect(22, 20, 84, 98, 10, fill="#000", opacity=0.18, transform="translate(3,5)")
    d.rect(22, 20, 84, 98, 10, fill=board, stroke=OUT, stroke_width=3.5)
    sheet(d, 32, 34, 64, 74)
    clip = d.lin([(0, "#c8d2de"), (1, "#7d8da2")])
    d.rect(44, 10, 40, 20, 6, fill=clip, stroke=OUT, stroke_width=3.5)
    d.save("ui/icon_paste.svg")


def check():
    """A switch that is on."""
    d = Doc(128, 128)
    p = "M24,66 L52,94 L106,34"
    d.path(p, fill="none", stroke="#000", stroke_width=20, stroke_linecap="round", stroke_linejoin="round", opacity=0.18,
           transform="translate(2,5)")
    d.path(p, fill="none", stroke="#1f5a14", stroke_width=22, stroke_linecap="round", stroke_linejoin="round")
    d.path(p, fill="none", stroke="#5cc236", stroke_width=13, stroke_linecap="round", stroke_linejoin="round")
    d.save("ui/icon_check.svg")


if __name__ == "__main__":
    hand()
    screen()
    glow()
    cloud()
    basket()
    upgrade()
    barn_icon()
    lottery()
    back()
    sound_on()
    sound_off()
    save_failed()
    stats()
    copy_icon()
    paste_icon()
    check()
