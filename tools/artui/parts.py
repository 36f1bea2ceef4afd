"""Drawing pieces shared by several pictures: eggs, barns, clouds, clovers, flowers."""
import math
from svglib import f, smooth


def egg_path(cx, cy, rx, ry):
    return (f"M{f(cx)},{f(cy - ry)} C{f(cx + rx * 0.78)},{f(cy - ry)} {f(cx + rx)},{f(cy - ry * 0.12)} {f(cx + rx)},{f(cy + ry * 0.3)} "
            f"C{f(cx + rx)},{f(cy + ry * 0.8)} {f(cx + rx * 0.55)},{f(cy + ry)} {f(cx)},{f(cy + ry)} "
            f"C{f(cx - rx * 0.55)},{f(cy + ry)} {f(cx - rx)},{f(cy + ry * 0.8)} {f(cx - rx)},{f(cy + ry * 0.3)} "
            f"C{f(cx - rx)},{f(cy - ry * 0.12)} {f(cx - rx * 0.78)},{f(cy - ry)} {f(cx)},{f(cy - ry)} Z")


def egg(d, cx, cy, rx, ry, col=("#fffaf0", "#f3dcb4", "#b88a52"), rot=0, line="#7a5430", sw=None):
    g = d.rad([(0, col[0]), (0.6, col[1]), (1, col[2])], cx=0.38, cy=0.35, r=0.75)
    tr = f"rotate({f(rot)} {f(cx)} {f(cy)})" if rot else None
    d.path(egg_path(cx, cy, rx, ry), fill=g, stroke=line, stroke_width=sw or max(1, rx * 0.12), transform=tr)
    d.ellipse(cx - rx * 0.35, cy - ry * 0.4, rx * 0.22, ry * 0.18, fill="#fff", opacity=0.75,
              transform=f"rotate({f(rot - 25)} {f(cx - rx * 0.35)} {f(cy - ry * 0.4)})" if True else None)


def barn(d, x, y, s, wall="#d8392e", dark="#9a1e18", roof="#6e3a24", trim="#fff6e6", line="#4a1a10", lw=2.5):
    """Barn front, 100x100 units at scale s, top-left at (x,y)."""
    d.open(transform=f"translate({f(x)},{f(y)}) scale({f(s)})")
    d.ellipse(50, 100, 56, 5, fill="#000", opacity=0.18)
    wg = d.lin([(0, wall), (1, dark)])
    d.path("M8,36 L50,14 L92,36 V100 H8 Z", fill=wg, stroke=line, stroke_width=lw, stroke_linejoin="round")
    # planks
    d.path(" ".join(f"M{x_},{36 - (x_ - 8) * 0.52 if x_ < 50 else 36 - (92 - x_) * 0.52} V100" for x_ in range(18, 92, 10)),
           stroke=line, stroke_width=1.2, stroke_opacity=0.3)
    # roof
    rg = d.lin([(0, "#8a4a30"), (1, roof)])
    d.path("M-2,44 L14,20 L50,0 L86,20 L102,44 L94,46 L82,26 L50,9 L18,26 L6,46 Z", fill=rg, stroke=line,
           stroke_width=lw, stroke_linejoin="round")
    d.path("M18,26 L50,9 L82,26", fill="none", stroke="#fff", stroke_width=1.5, stroke_opacity=0.35)
    # loft window
    d.rect(40, 28, 20, 16, 2, fill="#5a2a14", stroke=trim, stroke_width=3)
    d.path("M40,36 H60", stroke=trim, stroke_width=2)
    d.path("M42,36 L47,31 H53 L58,36", fill="#e8c050", opacity=0.85)
    # door
    d.rect(30, 58, 40, 42, 0, fill=dark, stroke=trim, stroke_width=3.5)
    d.path("M30,58 L70,100 M70,58 L30,100 M50,58 V100", stroke=trim, stroke_width=3)
    # trim on corners
    d.path("M8,38 V100 M92,38 V100", stroke=trim, stroke_width=3)
    d.close()


def circle_pts(cx, cy, rx, ry=None, n=48):
    ry = rx if ry is None else ry
    return [(cx + rx * math.cos(2 * math.pi * k / n), cy + ry * math.sin(2 * math.pi * k / n)) for k in range(n)]


def cloud(d, cx, cy, w, op=1.0, shade_col="#d6e6f5", box=None):
    """Soft cartoon cloud about w wide; box=(W,H) clips it to the picture."""
    from svglib import clip
    h = w * 0.45
    def blob(x, y, rx, ry, **a):
        if box is None:
            d.ellipse(x, y, rx, ry, **a)
        else:
            c = clip(circle_pts(x, y, rx, ry), [(0, 0), (box[0], 0), (box[0], box[1]), (0, box[1])])
            d.poly(c, **a)
    blob(cx, cy + h * 0.34, w * 0.5, h * 0.22, fill=shade_col, opacity=op * 0.9)
    puffs = [(-0.3, 0.12, 0.2), (-0.1, -0.08, 0.26), (0.15, -0.02, 0.22), (0.32, 0.14, 0.17), (0.0, 0.16, 0.3)]
    for px, py, pr in puffs:
        blob(cx + px * w, cy + py * w * 0.6 + h * 0.05, pr * w, pr * w, fill=shade_col, opacity=op * 0.9)
    for px, py, pr in puffs:
        blob(cx + px * w, cy + py * w * 0.6, pr * w * 0.96, pr * w * 0.96, fill="#ffffff", opacity=op)


def clover(d, cx, cy, r, rot=0, col="#3fae3a", dark="#237a22", light="#8fe070"):
    d.open(transform=f"translate({f(cx)},{f(cy)}) rotate({f(rot)}) scale({f(r / 50)})")
    d.path("M0,10 C4,30 10,42 22,52", fill="none", stroke=dark, stroke_width=7, stroke_linecap="round")
    g = d.rad([(0, light), (0.7, col), (1, dark)], cx=0.5, cy=0.5, r=0.6)
    for a in (0, 90, 180, 270):
        d.path("M0,0 C-6,-12 -28,-16 -26,-34 C-24,-46 -8,-46 0,-36 C8,-46 24,-46 26,-34 C28,-16 6,-12 0,0 Z",
               fill=g, stroke=dark, stroke_width=3, transform=f"rotate({a + 45})")
        d.path("M0,-6 L0,-30", stroke=light, stroke_width=2.5, stroke_linecap="round", opacity=0.7,
               transform=f"rotate({a + 45})")
    d.circle(0, 0, 5, fill=light)
    d.close()


def flower(d, cx, cy, r, petal="#ffffff", heart="#ffc82a", stem="#3a8a2a", n=5):
    d.path(f"M{f(cx)},{f(cy)} Q{f(cx + r * 0.5)},{f(cy + r * 2)} {f(cx)},{f(cy + r * 3.2)}", fill="none", stroke=stem,
           stroke_width=max(1, r * 0.3))
    for k in range(n):
        a = math.radians(k * 360 / n - 90)
        d.ellipse(cx + math.cos(a) * r * 0.75, cy + math.sin(a) * r * 0.75, r * 0.6, r * 0.42, fill=petal,
                  transform=f"rotate({f(math.degrees(a))} {f(cx + math.cos(a) * r * 0.75)} {f(cy + math.sin(a) * r * 0.75)})")
    d.circle(cx, cy, r * 0.42, fill=heart)


def tuft(x, y, h, w=None):
    """Grass tuft path data (three blades)."""
    w = w or h * 0.8
    return (f"M{f(x - w / 2)},{f(y)} Q{f(x - w * 0.35)},{f(y - h * 0.5)} {f(x - w * 0.55)},{f(y - h * 0.85)} "
            f"Q{f(x - w * 0.1)},{f(y - h * 0.5)} {f(x - w * 0.05)},{f(y - h * 0.25)} "
            f"Q{f(x)},{f(y - h * 0.7)} {f(x + w * 0.05)},{f(y - h)} "
            f"Q{f(x + w * 0.2)},{f(y - h * 0.5)} {f(x + w * 0.15)},{f(y - h * 0.25)} "
            f"Q{f(x + w * 0.35)},{f(y - h * 0.55)} {f(x + w * 0.6)},{f(y - h * 0.75)} "
            f"Q{f(x + w * 0.4)},{f(y - h * 0.3)} {f(x + w / 2)},{f(y)} Z")


def fence(d, x0, x1, y, h, step, col="#f3e2c4", line="#7a5430", lw=2.5):
    """Picket fence: posts every step, two rails, bottom at y."""
    d.rect(x0, y - h * 0.75, x1 - x0, h * 0.13, 0, fill=col, stroke=line, stroke_width=lw)
    d.rect(x0, y - h * 0.38, x1 - x0, h * 0.13, 0, fill=col, stroke=line, stroke_width=lw)
    x = x0 + step / 2
    pw = step * 0.42
    while x < x1:
        d.path(f"M{f(x - pw / 2)},{f(y)} V{f(y - h * 0.88)} L{f(x)},{f(y - h)} L{f(x + pw / 2)},{f(y - h * 0.88)} V{f(y)} Z",
               fill=col, stroke=line, stroke_width=lw, stroke_linejoin="round")
        x += step
