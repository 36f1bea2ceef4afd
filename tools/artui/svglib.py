"""Small helpers for writing the game's interface pictures as plain SVG 1.1."""
import math
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Plumora", "assets", "pictures")


def f(v):
    """Number formatting: short, no trailing zeros."""
    if isinstance(v, str):
        return v
    s = f"{v:.2f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


class Doc:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.defs = []
        self.body = []
        self.n = 0

    def uid(self, p="g"):
        self.n += 1
        return f"{p}{self.n}"

    # gradients -----------------------------------------------------------
    def _stops(self, stops):
        out = []
        for s in stops:
            off, col = s[0], s[1]
            op = s[2] if len(s) > 2 else 1
            o = f' stop-opacity="{f(op)}"' if op != 1 else ""
            out.append(f'<stop offset="{f(off)}" stop-color="{col}"{o}/>')
        return "".join(out)

    def lin(self, stops, x1=0, y1=0, x2=0, y2=1, user=False):
        i = self.uid("l")
        units = ' gradientUnits="userSpaceOnUse"' if user else ""
        self.defs.append(
            f'<linearGradient id="{i}" x1="{f(x1)}" y1="{f(y1)}" x2="{f(x2)}" y2="{f(y2)}"{units}>'
            f"{self._stops(stops)}</linearGradient>")
        return f"url(#{i})"

    def rad(self, stops, cx=0.5, cy=0.5, r=0.5, fx=None, fy=None, user=False):
        i = self.uid("r")
        units = ' gradientUnits="userSpaceOnUse"' if user else ""
        fxy = ""
        if fx is not None:
            fxy = f' fx="{f(fx)}" fy="{f(fy)}"'
        self.defs.append(
            f'<radialGradient id="{i}" cx="{f(cx)}" cy="{f(cy)}" r="{f(r)}"{fxy}{units}>'
            f"{self._stops(stops)}</radialGradient>")
        return f"url(#{i})"

    # shapes ----------------------------------------------------------------
    def add(self, s):
        self.body.append(s)

    def rect(self, x, y, w, h, rx=0, **a):
        r = f' rx="{f(rx)}"' if rx else ""
        self.add(f'<rect x="{f(x)}" y="{f(y)}" width="{f(w)}" height="{f(h)}"{r}{attrs(a)}/>')

    def circle(self, cx, cy, r, **a):
        self.add(f'<circle cx="{f(cx)}" cy="{f(cy)}" r="{f(r)}"{attrs(a)}/>')

    def ellipse(self, cx, cy, rx, ry, **a):
        self.add(f'<ellipse cx="{f(cx)}" cy="{f(cy)}" rx="{f(rx)}" ry="{f(ry)}"{attrs(a)}/>')

    def path(self, d, **a):
        self.add(f'<path d="{d}"{attrs(a)}/>')

    def poly(self, pts, **a):
        if len(pts) < 3:
            return
        self.add(f'<polygon points="{pts_str(pts)}"{attrs(a)}/>')

    def line(self, x1, y1, x2, y2, **a):
        self.add(f'<line x1="{f(x1)}" y1="{f(y1)}" x2="{f(x2)}" y2="{f(y2)}"{attrs(a)}/>')

    def open(self, **a):
        self.add(f"<g{attrs(a)}>")

    def close(self):
        self.add("</g>")

    def text(self):
        d = f"<defs>{''.join(self.defs)}</defs>" if self.defs else ""
        return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {self.w} {self.h}" '
                f'width="{self.w}" height="{self.h}">{d}\n' + "\n".join(self.body) + "\n</svg>\n")

    def save(self, rel):
        p = os.path.join(ROOT, rel)
        os.makedirs(os.path.dirname(p), exist_ok=True)
        with open(p, "w", encoding="utf-8") as fh:
            fh.write(self.text())


def attrs(a):
    out = []
    for k, v in a.items():
        if v is None:
            continue
        k = k.rstrip("_").replace("_", "-")
        out.append(f' {k}="{f(v)}"')
    return "".join(out)


def pts_str(pts):
    return " ".join(f"{f(x)},{f(y)}" for x, y in pts)


def pd(pts, closed=True):
    """Polyline points to path data."""
    s = "M" + " L".join(f"{f(x)},{f(y)}" for x, y in pts)
    return s + (" Z" if closed else "")


def smooth(pts, closed=True, t=0.5):
    """Catmull-Rom through points as cubic Bezier path data."""
    n = len(pts)
    if n < 2:
        return ""
    P = pts
    s = f"M{f(P[0][0])},{f(P[0][1])}"
    rng = range(n) if closed else range(n - 1)
    for i in rng:
        p0 = P[(i - 1) % n] if closed or i > 0 else P[0]
        p1 = P[i]
        p2 = P[(i + 1) % n]
        p3 = P[(i + 2) % n] if closed or i + 2 < n else P[-1]
        c1 = (p1[0] + (p2[0] - p0[0]) * t / 3, p1[1] + (p2[1] - p0[1]) * t / 3)
        c2 = (p2[0] - (p3[0] - p1[0]) * t / 3, p2[1] - (p3[1] - p1[1]) * t / 3)
        s += f" C{f(c1[0])},{f(c1[1])} {f(c2[0])},{f(c2[1])} {f(p2[0])},{f(p2[1])}"
    return s + (" Z" if closed else "")


def rrect_pts(x, y, w, h, r, seg=8):
    """Rounded rectangle as a convex polygon (clockwise)."""
    pts = []
    corners = [(x + w - r, y + r, -90), (x + w - r, y + h - r, 0), (x + r, y + h - r, 90), (x + r, y + r, 180)]
    for cx, cy, a0 in corners:
        for k in range(seg + 1):
            a = math.radians(a0 + 90 * k / seg)
            pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def clip(poly, clipper):
    """Sutherland-Hodgman: clip polygon by a convex clockwise (screen coords) polygon."""
    def inside(p, a, b):
        return (b[0] - a[0]) * (p[1] - a[1]) - (b[1] - a[1]) * (p[0] - a[0]) >= 0

    def inter(p, q, a, b):
        x1, y1, x2, y2 = p[0], p[1], q[0], q[1]
        x3, y3, x4, y4 = a[0], a[1], b[0], b[1]
        den = (x1 - x2) * (y3 - y4) - (y1 - y2) * (x3 - x4)
        if abs(den) < 1e-12:
            return q
        t = ((x1 - x3) * (y3 - y4) - (y1 - y3) * (x3 - x4)) / den
        return (x1 + t * (x2 - x1), y1 + t * (y2 - y1))

    out = list(poly)
    n = len(clipper)
    for i in range(n):
        a, b = clipper[i], clipper[(i + 1) % n]
        inp, out = out, []
        if not inp:
            break
        s = inp[-1]
        for e in inp:
            if inside(e, a, b):
                if not inside(s, a, b):
                    out.append(inter(s, e, a, b))
                out.append(e)
            elif inside(s, a, b):
                out.append(inter(s, e, a, b))
            s = e
    return out


def clip_segment(p, q, clipper):
    """Clip a segment to a convex clockwise polygon; returns (p,q) or None."""
    t0, t1 = 0.0, 1.0
    n = len(clipper)
    dx, dy = q[0] - p[0], q[1] - p[1]
    for i in range(n):
        a, b = clipper[i], clipper[(i + 1) % n]
        ex, ey = b[0] - a[0], b[1] - a[1]
        # inside when cross(e, p-a) >= 0
        num = ex * (p[1] - a[1]) - ey * (p[0] - a[0])
        den = ex * dy - ey * dx
        if abs(den) < 1e-12:
            if num < 0:
                return None
            continue
        t = -num / den
        if den > 0:
            t0 = max(t0, t)
        else:
            t1 = min(t1, t)
        if t0 > t1:
            return None
    return ((p[0] + t0 * dx, p[1] + t0 * dy), (p[0] + t1 * dx, p[1] + t1 * dy))


def star(cx, cy, ro, ri, n=5, rot=-90):
    pts = []
    for k in range(2 * n):
        r = ro if k % 2 == 0 else ri
        a = math.radians(rot + 180 * k / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def sparkle_path(cx, cy, r, k=0.28):
    """Four-pointed sparkle with concave sides."""
    i = r * k
    return (f"M{f(cx)},{f(cy - r)} Q{f(cx + i * 0.35)},{f(cy - i * 0.35)} {f(cx + r)},{f(cy)} "
            f"Q{f(cx + i * 0.35)},{f(cy + i * 0.35)} {f(cx)},{f(cy + r)} "
            f"Q{f(cx - i * 0.35)},{f(cy + i * 0.35)} {f(cx - r)},{f(cy)} "
            f"Q{f(cx - i * 0.35)},{f(cy - i * 0.35)} {f(cx)},{f(cy - r)} Z")


def rrect_path(x, y, w, h, r):
    return (f"M{f(x + r)},{f(y)} H{f(x + w - r)} A{f(r)},{f(r)} 0 0 1 {f(x + w)},{f(y + r)} "
            f"V{f(y + h - r)} A{f(r)},{f(r)} 0 0 1 {f(x + w - r)},{f(y + h)} H{f(x + r)} "
            f"A{f(r)},{f(r)} 0 0 1 {f(x)},{f(y + h - r)} V{f(y + r)} A{f(r)},{f(r)} 0 0 1 {f(x + r)},{f(y)} Z")


def shade(hexcol, k):
    """Multiply a #rrggbb colour by k (k<1 darker, k>1 lighter toward white)."""
    h = hexcol.lstrip("#")
    r, g, b = int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16)
    if k <= 1:
        r, g, b = r * k, g * k, b * k
    else:
        t = k - 1
        r, g, b = r + (255 - r) * t, g + (255 - g) * t, b + (255 - b) * t
    return "#%02x%02x%02x" % (int(max(0, min(255, r))), int(max(0, min(255, g))), int(max(0, min(255, b))))
