#!/usr/bin/env python3
"""Draws Plumora's four egg types (egg0.svg ... egg3.svg), rising in value.

Run from the repository root:  python3 tools/birds/eggs.py
"""
import math
import os
import random
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from svgkit import Pic, smooth, poly, star_pts, lighten, darken, f

OUT = os.path.join('src', 'Plumora', 'assets', 'pictures', 'eggs')
CX, CY, RX, RY = 64, 81, 52, 75


def egg_pts(cx=CX, cy=CY, rx=RX, ry=RY, n=24, k=0.13):
    pts = []
    for i in range(n):
        t = 2 * math.pi * i / n
        s = math.sin(t)
        pts.append((cx + rx * math.cos(t) * (1 + k * s), cy + ry * s))
    return pts


def width_at(y, k=0.13):
    s = (y - CY) / RY
    if abs(s) >= 1:
        return 0
    return RX * math.sqrt(1 - s * s) * (1 + k * s)


def base(p, light, mid, dark, outline):
    d = smooth(egg_pts())
    p.path('body', d, p.rad([(0, light), (0.55, mid), (1, dark)], 0.38, 0.3, 0.85, 0.32, 0.22), outline, 5)
    return d


def shine(p, d, outline, strength=0.85):
    cid = p.clip(d)
    p.add('wing', '<g clip-path="url(#%s)"><ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" opacity="0.45"/></g>' % (
        cid, f(CX + 10), f(CY + 70), f(RX * 1.3), f(44), p.rad([(0, darken(outline, 0.2), 1), (0.6, darken(outline, 0.2), 0.5), (1, darken(outline, 0.2), 0)])))
    p.ellipse('head', 42, 42, 13, 22, '#ffffff', strength * 0.75, -24)
    p.ellipse('head', 36, 74, 4.5, 7, '#ffffff', strength * 0.6, -12)


def egg0(p):
    d = base(p, '#fffaf0', '#f2e4c8', '#caa878', '#8a6a44')
    shine(p, d, '#8a6a44')


def egg1(p):
    outline = '#275f8f'
    d = base(p, '#e6f7ff', '#8fd2f4', '#4a9ad0', outline)
    rnd = random.Random(7)
    cid = p.clip(d)
    dots = []
    for _ in range(46):
        y = rnd.uniform(14, 150)
        w = width_at(y) - 6
        x = CX + rnd.uniform(-w, w)
        r = rnd.uniform(2.2, 5.2) * (1.15 if y > 80 else 0.85)
        dots.append('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" opacity="%s" transform="rotate(%s %s %s)"/>' % (
            f(x), f(y), f(r), f(r * 0.75), rnd.choice(['#2a5f8a', '#3a70a0', '#7a5a4a']), f(rnd.uniform(0.55, 0.9)),
            f(rnd.uniform(0, 180)), f(x), f(y)))
    p.add('body', '<g clip-path="url(#%s)">%s</g>' % (cid, ''.join(dots)))
    shine(p, d, outline)


def egg2(p):
    outline = '#7a4a06'
    d = base(p, '#fff6c0', '#ffcc3a', '#d4880e', outline)
    cid = p.clip(d)
    y0, y1 = 84, 112
    band = []
    band.append('<rect x="0" y="%s" width="128" height="%s" fill="%s"/>' % (f(y0), f(y1 - y0), p.lin([(0, '#b8640a'), (0.5, '#e89a1a'), (1, '#a85a08')])))
    band.append('<rect x="0" y="%s" width="128" height="3" fill="#fff2a0"/>' % f(y0 + 1))
    band.append('<rect x="0" y="%s" width="128" height="3" fill="#fff2a0"/>' % f(y1 - 4))
    zig = []
    for i in range(12):
        zig.append((i * 12, y0 + 8 if i % 2 == 0 else y1 - 8))
    band.append('<path d="%s" fill="none" stroke="#fff0a0" stroke-width="2.5" stroke-linejoin="round"/>' % poly(zig, False))
    for x, c in ((30, '#2a8ae8'), (64, '#e8283a'), (98, '#2a8ae8')):
        band.append('<circle cx="%s" cy="%s" r="7.5" fill="#7a3a06"/>' % (f(x), f((y0 + y1) / 2)))
        band.append('<circle cx="%s" cy="%s" r="5.5" fill="%s"/>' % (f(x), f((y0 + y1) / 2), c))
        band.append('<circle cx="%s" cy="%s" r="2" fill="#ffffff" opacity="0.8"/>' % (f(x - 2), f((y0 + y1) / 2 - 2)))
    # small scrolls above the band
    for x in (22, 48, 80, 106):
        band.append('<path d="%s" fill="none" stroke="#b8640a" stroke-width="2.5" stroke-linecap="round" opacity="0.7"/>' % smooth(
            [(x - 8, y0 - 4), (x, y0 - 12), (x + 8, y0 - 4)], False))
    p.add('body', '<g clip-path="url(#%s)">%s</g>' % (cid, ''.join(band)))
    p.path('body', d, 'none', outline, 5)
    shine(p, d, outline, 1.0)
    p.path('head', smooth(star_pts(92, 36, 9, 0.25), True, 0.35), '#ffffff', None, 0, 0.95)


def egg3(p):
    outline = '#260a4e'
    d = base(p, '#f0c8ff', '#9a4ae8', '#3a1080', outline)
    cid = p.clip(d)
    inner = []
    # crystal facets
    facets = [(64, 0), (30, 40), (98, 46), (20, 96), (70, 88), (108, 110), (40, 140), (92, 160)]
    tris = [(0, 1, 2), (1, 2, 4), (1, 3, 4), (2, 4, 5), (3, 4, 6), (4, 5, 7), (4, 6, 7)]
    shades = ['#ffffff', '#c080ff', '#6a2ad0', '#e0a8ff', '#4a1aa0', '#b070f0', '#7a3ae0']
    for t, c in zip(tris, shades):
        inner.append('<path d="%s" fill="%s" opacity="0.22" stroke="#f4e0ff" stroke-width="1.5" stroke-opacity="0.8"/>' % (
            poly([facets[i] for i in t]), c))
    # a cosmic swirl and stars
    inner.append('<path d="%s" fill="none" stroke="#ff9af0" stroke-width="5" stroke-linecap="round" opacity="0.45"/>' % smooth(
        [(14, 110), (50, 96), (84, 112), (118, 92)], False))
    for x, y, r in ((44, 100, 7), (86, 62, 9), (74, 128, 5), (30, 58, 4), (98, 118, 4.5), (58, 30, 3.5)):
        inner.append('<circle cx="%s" cy="%s" r="%s" fill="#ffffff" opacity="0.3"/>' % (f(x), f(y), f(r * 1.6)))
        inner.append('<path d="%s" fill="#fffbe8"/>' % smooth(star_pts(x, y, r, 0.3), True, 0.35))
    for x, y in ((20, 80), (104, 84), (60, 60), (48, 146), (90, 142), (100, 30)):
        inner.append('<circle cx="%s" cy="%s" r="1.8" fill="#ffffff"/>' % (f(x), f(y)))
    p.add('body', '<g clip-path="url(#%s)">%s</g>' % (cid, ''.join(inner)))
    p.path('body', d, 'none', outline, 5)
    p.path('body', smooth(egg_pts(rx=RX - 5, ry=RY - 5)), 'none', '#e8a8ff', 2.5, 0.6)
    shine(p, d, outline, 0.9)


def main():
    os.makedirs(OUT, exist_ok=True)
    for i, fn in enumerate((egg0, egg1, egg2, egg3)):
        p = Pic(128, 160, fn.__name__)
        fn(p)
        with open(os.path.join(OUT, 'egg%d.svg' % i), 'w') as fh:
            fh.write(p.svg())
    print('4 eggs written to %s' % OUT)


if __name__ == '__main__':
    main()
