"""Small drawing kit for Plumora's bird and egg pictures (Python 3 stdlib only).

Every picture is plain SVG 1.1: paths, circles, ellipses, gradients, opacity,
groups with transforms and a few clip paths. Shading is done with gradients and
translucent shapes, never with filters.
"""
import math

OUTLINE = 5.0  # visible outline width of the main silhouette


def _rgb(c):
    c = c.lstrip('#')
    return tuple(int(c[i:i + 2], 16) for i in (0, 2, 4))


def _hex(r, g, b):
    return '#%02x%02x%02x' % tuple(max(0, min(255, int(round(v)))) for v in (r, g, b))


def mix(a, b, t):
    ra, rb = _rgb(a), _rgb(b)
    return _hex(*[x + (y - x) * t for x, y in zip(ra, rb)])


def lighten(c, t):
    return mix(c, '#ffffff', t)


def darken(c, t):
    return mix(c, '#10081a', t)


def ink(c):
    """Outline colour: a deep shade of the fill colour."""
    return darken(c, 0.55)


def f(v):
    s = ('%.1f' % v)
    if s.endswith('.0'):
        s = s[:-2]
    return '0' if s == '-0' else s


def smooth(pts, closed=True, k=1.0):
    """Catmull-Rom spline through pts as a cubic Bezier path."""
    n = len(pts)
    if n < 3:
        return 'M' + ' L'.join('%s %s' % (f(x), f(y)) for x, y in pts)
    d = ['M%s %s' % (f(pts[0][0]), f(pts[0][1]))]
    rng = range(n) if closed else range(n - 1)
    for i in rng:
        p0 = pts[(i - 1) % n] if (closed or i > 0) else pts[0]
        p1 = pts[i]
        p2 = pts[(i + 1) % n]
        p3 = pts[(i + 2) % n] if (closed or i + 2 < n) else pts[-1]
        c1 = (p1[0] + (p2[0] - p0[0]) * k / 6, p1[1] + (p2[1] - p0[1]) * k / 6)
        c2 = (p2[0] - (p3[0] - p1[0]) * k / 6, p2[1] - (p3[1] - p1[1]) * k / 6)
        d.append('C%s %s %s %s %s %s' % (f(c1[0]), f(c1[1]), f(c2[0]), f(c2[1]), f(p2[0]), f(p2[1])))
    if closed:
        d.append('Z')
    return ' '.join(d)


def poly(pts, closed=True):
    d = 'M' + ' L'.join('%s %s' % (f(x), f(y)) for x, y in pts)
    return d + (' Z' if closed else '')


def rot(pts, ang, cx=0.0, cy=0.0):
    a = math.radians(ang)
    ca, sa = math.cos(a), math.sin(a)
    return [(cx + (x - cx) * ca - (y - cy) * sa, cy + (x - cx) * sa + (y - cy) * ca) for x, y in pts]


def move(pts, dx, dy):
    return [(x + dx, y + dy) for x, y in pts]


def scale(pts, sx, sy=None, cx=0.0, cy=0.0):
    sy = sx if sy is None else sy
    return [(cx + (x - cx) * sx, cy + (y - cy) * sy) for x, y in pts]


def ellipse_pts(cx, cy, rx, ry, n=12, ang=0.0):
    pts = [(cx + rx * math.cos(2 * math.pi * i / n), cy + ry * math.sin(2 * math.pi * i / n)) for i in range(n)]
    return rot(pts, ang, cx, cy) if ang else pts


def leaf_pts(x, y, ang, length, width, tip=0.45):
    """A feather: base at (x, y), pointing at angle ang (degrees, 0 = +x, 90 = down)."""
    L, w = length, width / 2.0
    loc = [(0, 0), (L * 0.25, -w * 0.95), (L * 0.7, -w), (L * 0.95, -w * tip), (L, 0),
           (L * 0.95, w * tip), (L * 0.7, w), (L * 0.25, w * 0.95)]
    return move(rot(loc, ang), x, y)


def star_pts(cx, cy, r, inner=0.4, n=4, ang=-90):
    pts = []
    for i in range(2 * n):
        a = math.radians(ang + 180.0 * i / n)
        rr = r if i % 2 == 0 else r * inner
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return pts


class Pic:
    """An SVG picture built from layers; the mass (body, head, neck) shares one outline."""

    def __init__(self, w=256, h=256, name='pic'):
        self.w, self.h, self.name = w, h, name
        self.defs = []
        self.ids = {}
        self.n = 0
        self.layers = {k: [] for k in ('aura', 'shadow', 'far', 'legs', 'tail', 'mass', 'body', 'wing', 'head', 'front')}
        self.mass_parts = []
        self.mass_colors = None

    # ---- paint servers -------------------------------------------------
    def _id(self, p):
        self.n += 1
        return '%s%d' % (p, self.n)

    def lin(self, stops, x1=0, y1=0, x2=0, y2=1, user=False):
        key = ('lin', tuple(stops), x1, y1, x2, y2, user)
        if key in self.ids:
            return 'url(#%s)' % self.ids[key]
        gid = self._id('g')
        units = ' gradientUnits="userSpaceOnUse"' if user else ''
        s = ''.join('<stop offset="%s" stop-color="%s"%s/>' % (
            f(st[0]), st[1], (' stop-opacity="%s"' % f(st[2])) if len(st) > 2 else '') for st in stops)
        self.defs.append('<linearGradient id="%s" x1="%s" y1="%s" x2="%s" y2="%s"%s>%s</linearGradient>' % (
            gid, f(x1), f(y1), f(x2), f(y2), units, s))
        self.ids[key] = gid
        return 'url(#%s)' % gid

    def rad(self, stops, cx=0.5, cy=0.5, r=0.5, fx=None, fy=None, user=False):
        key = ('rad', tuple(stops), cx, cy, r, fx, fy, user)
        if key in self.ids:
            return 'url(#%s)' % self.ids[key]
        gid = self._id('r')
        units = ' gradientUnits="userSpaceOnUse"' if user else ''
        foc = ''
        if fx is not None:
            foc = ' fx="%s" fy="%s"' % (f(fx), f(fy))
        s = ''.join('<stop offset="%s" stop-color="%s"%s/>' % (
            f(st[0]), st[1], (' stop-opacity="%s"' % f(st[2])) if len(st) > 2 else '') for st in stops)
        self.defs.append('<radialGradient id="%s" cx="%s" cy="%s" r="%s"%s%s>%s</radialGradient>' % (
            gid, f(cx), f(cy), f(r), foc, units, s))
        self.ids[key] = gid
        return 'url(#%s)' % gid

    def shade(self, c, top=0.35, bottom=0.22):
        """Soft vertical shading of one shape: light top, darker bottom."""
        return self.lin([(0, lighten(c, top)), (0.5, c), (1, darken(c, bottom))])

    def clip(self, d):
        cid = self._id('c')
        self.defs.append('<clipPath id="%s"><path d="%s"/></clipPath>' % (cid, d))
        return cid

    # ---- primitives ----------------------------------------------------
    def add(self, layer, svg):
        self.layers[layer].append(svg)

    def path(self, layer, d, fill, stroke=None, sw=4.0, op=None, extra=''):
        a = '<path d="%s" fill="%s"' % (d, fill)
        if stroke:
            a += ' stroke="%s" stroke-width="%s" stroke-linejoin="round" stroke-linecap="round"' % (stroke, f(sw))
        if op is not None:
            a += ' opacity="%s"' % f(op)
        self.add(layer, a + extra + '/>')

    def line(self, layer, d, stroke, sw, op=None):
        a = '<path d="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linejoin="round" stroke-linecap="round"' % (
            d, stroke, f(sw))
        if op is not None:
            a += ' opacity="%s"' % f(op)
        self.add(layer, a + '/>')

    def circle(self, layer, cx, cy, r, fill, stroke=None, sw=3.0, op=None):
        a = '<circle cx="%s" cy="%s" r="%s" fill="%s"' % (f(cx), f(cy), f(r), fill)
        if stroke:
            a += ' stroke="%s" stroke-width="%s"' % (stroke, f(sw))
        if op is not None:
            a += ' opacity="%s"' % f(op)
        self.add(layer, a + '/>')

    def ellipse(self, layer, cx, cy, rx, ry, fill, op=None, ang=0, stroke=None, sw=3.0):
        a = '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"' % (f(cx), f(cy), f(rx), f(ry), fill)
        if stroke:
            a += ' stroke="%s" stroke-width="%s"' % (stroke, f(sw))
        if op is not None:
            a += ' opacity="%s"' % f(op)
        if ang:
            a += ' transform="rotate(%s %s %s)"' % (f(ang), f(cx), f(cy))
        self.add(layer, a + '/>')

    def blob(self, layer, pts, c, sw=4.0, outline=None, fill=None, k=1.0, op=None):
        """A smooth closed shape with soft shading and a dark outline."""
        self.path(layer, smooth(pts, True, k), fill or self.shade(c), outline or ink(c), sw, op)

    def shard(self, layer, pts, c, sw=4.0, outline=None, fill=None, op=None):
        self.path(layer, poly(pts), fill or self.shade(c), outline or ink(c), sw, op)

    # ---- the bird's main silhouette -----------------------------------
    def mass(self, d=None, pts=None, stroke_w=None, k=1.0):
        """Add a piece of the joined silhouette: a closed shape or a thick stroke (necks)."""
        if pts is not None:
            d = smooth(pts, stroke_w is None, k)
        self.mass_parts.append((d, stroke_w))
        return d

    def mass_paint(self, c, y0=20, y1=240, light=0.4, dark=0.25, outline=None, x0=None, x1=None, stops=None):
        self.mass_colors = (c, y0, y1, light, dark, outline, x0, x1, stops)

    def _flush_mass(self):
        if not self.mass_parts:
            return
        c, y0, y1, light, dark, outline, x0, x1, stops = self.mass_colors
        oc = outline or ink(c)
        if stops is None:
            stops = [(0, lighten(c, light)), (0.45, c), (1, darken(c, dark))]
        if x0 is None:
            g = self.lin(stops, 0, y0, 0, y1, user=True)
        else:
            g = self.lin(stops, x0, y0, x1, y1, user=True)
        out, fill = [], []
        for d, sw in self.mass_parts:
            if sw is None:
                out.append('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
                    d, oc, oc, f(2 * OUTLINE)))
                fill.append('<path d="%s" fill="%s"/>' % (d, g))
            else:
                out.append('<path d="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round" stroke-linejoin="round"/>' % (
                    d, oc, f(sw + 2 * OUTLINE)))
                fill.append('<path d="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round" stroke-linejoin="round"/>' % (
                    d, g, f(sw)))
        self.layers['mass'] = out + fill + self.layers['mass']

    # ---- bird parts ----------------------------------------------------
    def shadow(self, cx=128, rx=62, cy=240, ry=8, op=0.2):
        self.ellipse('shadow', cx, cy, rx, ry, '#2a1c10', op)

    def eye(self, x, y, r, iris=None, ring=None, glow=None, layer='head'):
        if glow:
            self.circle(layer, x, y, r * 2.1, self.rad([(0, glow, 0.8), (1, glow, 0)]))
        if ring:
            self.circle(layer, x, y, r * 1.45, ring, ink(ring), 2.0)
        if iris:
            self.circle(layer, x, y, r, self.rad([(0, lighten(iris, 0.5)), (1, iris)], 0.4, 0.35, 0.7), '#1d1326', 2.0)
            self.circle(layer, x + r * 0.1, y + r * 0.05, r * 0.55, '#140d1c')
        else:
            self.circle(layer, x, y, r, self.rad([(0, '#3a3050'), (1, '#120b18')], 0.4, 0.35, 0.7))
        self.circle(layer, x - r * 0.32, y - r * 0.36, r * 0.36, '#ffffff')
        self.circle(layer, x + r * 0.38, y + r * 0.34, r * 0.15, '#ffffff', op=0.85)

    def leg(self, hip, knee, foot, c='#f0a030', w=7.0, toes=True, web=False, toe_len=15, layer='legs', back_toe=True):
        oc = ink(c)
        d = smooth([hip, knee, foot], closed=False) if knee else poly([hip, foot], False)
        self.line(layer, d, oc, w + 5)
        fx, fy = foot
        if web:
            pts = [(fx - 4, fy - 3), (fx + toe_len * 1.25, fy - 1), (fx + toe_len * 1.1, fy + 3), (fx + toe_len * 0.5, fy + 2),
                   (fx - toe_len * 0.2, fy + 4)]
            self.path(layer, smooth(pts, True, 0.6), self.shade(c, 0.2, 0.2), oc, 4)
        elif toes:
            for ang, ln in ((-8, toe_len), (14, toe_len * 0.85)):
                a = math.radians(ang)
                self.line(layer, poly([(fx, fy), (fx + ln * math.cos(a), fy + ln * math.sin(a) * 0.3 + 1)], False), oc, w * 0.75 + 4)
            if back_toe:
                self.line(layer, poly([(fx, fy), (fx - toe_len * 0.55, fy + 1)], False), oc, w * 0.75 + 4)
        self.line(layer, d, c, w)
        if toes and not web:
            for ang, ln in ((-8, toe_len), (14, toe_len * 0.85)):
                a = math.radians(ang)
                self.line(layer, poly([(fx, fy), (fx + ln * math.cos(a), fy + ln * math.sin(a) * 0.3 + 1)], False), c, w * 0.75)
            if back_toe:
                self.line(layer, poly([(fx, fy), (fx - toe_len * 0.55, fy + 1)], False), c, w * 0.75)

    def folded_wing(self, sx, sy, length, width, ang, c, layer='wing', scallops=4, bars=None, tip_c=None, sw=4.0):
        """A folded wing: rounded shoulder at (sx, sy), pointing back (left) at angle ang."""
        L, w = length, width
        top = [(12, -w * 0.28), (0, -w * 0.5), (-L * 0.35, -w * 0.5), (-L * 0.75, -w * 0.3), (-L, 0)]
        # scalloped lower edge, from tip back to the shoulder
        d = smooth(top + [(-L * 0.82, w * 0.22), (-L * 0.45, w * 0.48), (-L * 0.05, w * 0.5), (14, w * 0.1)], True, 1.0)
        T = 'translate(%s %s) rotate(%s)' % (f(sx), f(sy), f(ang))
        oc = ink(c)
        g = self.shade(c, 0.3, 0.25)
        parts = ['<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, g, oc, f(sw))]
        if tip_c:
            cid = self.clip(d)
            parts.append('<g clip-path="url(#%s)"><path d="%s" fill="%s"/></g>' % (
                cid, poly([(-L * 0.55, -w), (-L * 1.2, -w), (-L * 1.2, w), (-L * 0.3, w)]), self.shade(tip_c, 0.25, 0.25)))
            parts.append('<path d="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, oc, f(sw)))
        if bars:
            cid = self.clip(d)
            for i, (u, bc) in enumerate(bars):
                parts.append('<g clip-path="url(#%s)"><path d="%s" fill="none" stroke="%s" stroke-width="%s"/></g>' % (
                    cid, smooth([(-L * u + 10, -w), (-L * u - 2, 0), (-L * u + 8, w)], False), bc, f(L * 0.09)))
            parts.append('<path d="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, oc, f(sw)))
        # feather lines
        for i in range(scallops):
            u = 0.3 + 0.55 * i / max(1, scallops - 1)
            x = -L * u
            parts.append('<path d="%s" fill="none" stroke="%s" stroke-width="2.5" stroke-linecap="round" opacity="0.45"/>' % (
                smooth([(x + L * 0.1, w * 0.12), (x, w * 0.28), (x - L * 0.03, w * 0.36)], False), oc))
        parts.append('<path d="%s" fill="#ffffff" opacity="0.16"/>' % smooth(
            [(4, -w * 0.3), (-L * 0.25, -w * 0.36), (-L * 0.5, -w * 0.26), (-L * 0.25, -w * 0.22), (0, -w * 0.18)], True))
        self.add(layer, '<g transform="%s">%s</g>' % (T, ''.join(parts)))

    def feathers(self, layer, x, y, angs, lens, width, colors, sw=3.5, outline=None, eyes=None, tip=0.45, spine=True):
        """A fan of feathers from (x, y); colours cycle; lens may be a number or list."""
        if not isinstance(lens, (list, tuple)):
            lens = [lens] * len(angs)
        if not isinstance(width, (list, tuple)):
            width = [width] * len(angs)
        for i, a in enumerate(angs):
            c = colors[i % len(colors)]
            pts = leaf_pts(x, y, a, lens[i], width[i], tip)
            self.blob(layer, pts, c, sw, outline)
            if spine:
                ex = x + lens[i] * 0.9 * math.cos(math.radians(a))
                ey = y + lens[i] * 0.9 * math.sin(math.radians(a))
                sx = x + lens[i] * 0.2 * math.cos(math.radians(a))
                sy = y + lens[i] * 0.2 * math.sin(math.radians(a))
                self.line(layer, poly([(sx, sy), (ex, ey)], False), outline or ink(c), 1.8, 0.45)

    def highlight(self, cx, cy, rx, ry, ang=0, op=0.28, layer='body'):
        self.ellipse(layer, cx, cy, rx, ry, self.rad([(0, '#ffffff', 1), (1, '#ffffff', 0)]), op, ang)

    def sparkle(self, x, y, r, c='#fffbe0', layer='front', op=1.0):
        self.path(layer, smooth(star_pts(x, y, r, 0.28), True, 0.35), c, None, 0, op)

    def aura(self, cx, cy, r, c, op=0.55):
        self.circle('aura', cx, cy, r, self.rad([(0, c, 0.9), (0.55, c, 0.35), (1, c, 0)]), op=op)

    # ---- output --------------------------------------------------------
    def svg(self):
        self._flush_mass()
        body = []
        for k in ('aura', 'shadow', 'far', 'legs', 'tail', 'mass', 'body', 'wing', 'head', 'front'):
            body.extend(self.layers[k])
        return ('<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 %d %d" width="%d" height="%d">\n'
                '<defs>%s</defs>\n%s\n</svg>\n') % (self.w, self.h, self.w, self.h, ''.join(self.defs), '\n'.join(body))
