"""Language flags (120x80), simplified with rounded corners."""
import math
from svglib import Doc, rrect_pts, clip, star, f, pts_str

X, Y, W, H, R = 3, 3, 114, 74, 10
CLIP = rrect_pts(X, Y, W, H, R, seg=10)


def cpoly(d, pts, **a):
    c = clip(pts, CLIP)
    if len(c) >= 3:
        d.poly(c, **a)


def base(d, col):
    d.rect(X + 1, Y + 3, W, H, R, fill="#000", opacity=0.18)
    d.rect(X, Y, W, H, R, fill=col)


def finish(d):
    gloss = d.lin([(0, "#fff", 0.3), (0.45, "#fff", 0.04), (1, "#000", 0.1)])
    d.rect(X, Y, W, H, R, fill=gloss)
    d.rect(X, Y, W, H, R, fill="none", stroke="#2a2430", stroke_width=2.2)


def hstripes(d, cols):
    base(d, cols[0])
    n = len(cols)
    for i, c in enumerate(cols[1:], 1):
        cpoly(d, [(0, Y + H * i / n), (120, Y + H * i / n), (120, 80), (0, 80)], fill=c)


def vstripes(d, cols):
    base(d, cols[0])
    n = len(cols)
    for i, c in enumerate(cols[1:], 1):
        cpoly(d, [(X + W * i / n, 0), (120, 0), (120, 80), (X + W * i / n, 80)], fill=c)


def band(p, q, w):
    """Quad of a thick line from p to q."""
    dx, dy = q[0] - p[0], q[1] - p[1]
    l = math.hypot(dx, dy)
    nx, ny = -dy / l * w / 2, dx / l * w / 2
    return [(p[0] + nx, p[1] + ny), (q[0] + nx, q[1] + ny), (q[0] - nx, q[1] - ny), (p[0] - nx, p[1] - ny)]


def uk(d):
    blue, red, white = "#1f3f8f", "#d22b2b", "#ffffff"
    base(d, blue)
    a, b, c, e = (X - 10, Y - 6.5), (X + W + 10, Y + H + 6.5), (X + W + 10, Y - 6.5), (X - 10, Y + H + 6.5)
    cpoly(d, band(a, b, 15), fill=white)
    cpoly(d, band(e, c, 15), fill=white)
    # red diagonals, offset (counterchanged)
    cx, cy = X + W / 2, Y + H / 2
    for (p, q, side) in ((a, b, 1), (e, c, -1)):
        dx, dy = q[0] - p[0], q[1] - p[1]
        l = math.hypot(dx, dy)
        nx, ny = -dy / l * 2.5, dx / l * 2.5
        half1 = band((p[0] + nx * side, p[1] + ny * side), (cx + nx * side, cy + ny * side), 5)
        half2 = band((cx - nx * side, cy - ny * side), (q[0] - nx * side, q[1] - ny * side), 5)
        cpoly(d, half1, fill=red)
        cpoly(d, half2, fill=red)
    cpoly(d, [(cx - 12, 0), (cx + 12, 0), (cx + 12, 80), (cx - 12, 80)], fill=white)
    cpoly(d, [(0, cy - 12), (120, cy - 12), (120, cy + 12), (0, cy + 12)], fill=white)
    cpoly(d, [(cx - 7, 0), (cx + 7, 0), (cx + 7, 80), (cx - 7, 80)], fill=red)
    cpoly(d, [(0, cy - 7), (120, cy - 7), (120, cy + 7), (0, cy + 7)], fill=red)


def pt(d):
    green, red = "#1e7a3a", "#d8262b"
    base(d, red)
    split = X + W * 0.4
    cpoly(d, [(0, 0), (split, 0), (split, 80), (0, 80)], fill=green)
    cx, cy = split, Y + H / 2
    d.circle(cx, cy, 17, fill="none", stroke="#5a4208", stroke_width=7.5)
    d.circle(cx, cy, 17, fill="none", stroke="#ffd62a", stroke_width=5)
    d.path(f"M{f(cx - 17)},{f(cy)} H{f(cx + 17)} M{f(cx - 14)},{f(cy - 9)} Q{f(cx)},{f(cy - 3)} {f(cx + 14)},{f(cy - 9)}",
           fill="none", stroke="#ffd62a", stroke_width=1.6, opacity=0.9)
    sh = f"M{f(cx - 8)},{f(cy - 10)} H{f(cx + 8)} V{f(cy + 2)} Q{f(cx + 8)},{f(cy + 11)} {f(cx)},{f(cy + 12)} Q{f(cx - 8)},{f(cy + 11)} {f(cx - 8)},{f(cy + 2)} Z"
    d.path(sh, fill="#ffffff", stroke="#5a4208", stroke_width=1.4)
    d.path(f"M{f(cx - 5.5)},{f(cy - 7.5)} H{f(cx + 5.5)} V{f(cy + 2)} Q{f(cx + 5.5)},{f(cy + 8)} {f(cx)},{f(cy + 9)} Q{f(cx - 5.5)},{f(cy + 8)} {f(cx - 5.5)},{f(cy + 2)} Z",
           fill="#d8262b")
    for px, py in ((0, -3), (-2.6, 1), (2.6, 1), (0, 5)):
        d.rect(cx + px - 1.3, cy + py - 1.6, 2.6, 3.2, 0.6, fill="#1f3f8f")


def zh(d):
    base(d, "#de2910")
    y = "#ffde00"
    d.poly(star(24, 24, 12, 4.8), fill=y)
    for (sx, sy) in ((44, 11), (52, 20), (52, 32), (44, 41)):
        rot = math.degrees(math.atan2(24 - sy, 24 - sx))
        d.poly(star(sx, sy, 4.2, 1.7, rot=rot), fill=y)


def main():
    for code, fn in (("ru", lambda d: hstripes(d, ["#ffffff", "#1c57c8", "#d52b1e"])),
                     ("de", lambda d: hstripes(d, ["#1a1a1a", "#dd0000", "#ffce00"])),
                     ("fr", lambda d: vstripes(d, ["#1f3f9f", "#ffffff", "#e1263a"])),
                     ("en", uk), ("pt", pt), ("zh", zh)):
        d = Doc(120, 80)
        fn(d)
        finish(d)
        d.save(f"flags/{code}.svg")


if __name__ == "__main__":
    main()
