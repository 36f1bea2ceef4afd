#!/usr/bin/env python3
"""Draws Plumora's 32 birds (bird00.svg ... bird31.svg).

Run from the repository root:  python3 tools/birds/birds.py
Each bird is a short function composing parts from svgkit; the set shares one
style: joined silhouette with a dark outline, soft vertical shading, a bright
eye with a catch-light and a soft ground shadow.
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from svgkit import (Pic, smooth, poly, ellipse_pts, leaf_pts, star_pts, rot, move, scale,
                    lighten, darken, ink, mix, f)

OUT = os.path.join('src', 'Plumora', 'assets', 'pictures', 'birds')
BIRDS = []


def bird(fn):
    BIRDS.append(fn)
    return fn


# ---------------------------------------------------------------- shared parts
def beak(p, x, y, L, h, kind='cone', c='#f2a22c', layer='head', sw=3.5, lower=None):
    oc = ink(c)
    if kind == 'cone':
        up = [(x - 3, y - h * 0.5), (x + L * 0.55, y - h * 0.22), (x + L, y + h * 0.05), (x + L * 0.5, y + h * 0.12), (x - 3, y + h * 0.1)]
        lo = [(x - 3, y + h * 0.05), (x + L * 0.8, y + h * 0.1), (x + L * 0.4, y + h * 0.4), (x - 3, y + h * 0.5)]
        k = 0.5
    elif kind == 'hook':
        up = [(x - 3, y - h * 0.55), (x + L * 0.55, y - h * 0.62), (x + L, y - h * 0.1), (x + L * 0.92, y + h * 0.55),
              (x + L * 0.72, y + h * 0.15), (x - 2, y + h * 0.12)]
        lo = [(x - 2, y + h * 0.08), (x + L * 0.6, y + h * 0.16), (x + L * 0.45, y + h * 0.55), (x - 2, y + h * 0.52)]
        k = 0.8
    elif kind == 'flat':
        up = [(x - 4, y - h * 0.5), (x + L * 0.45, y - h * 0.25), (x + L * 0.9, y - h * 0.22), (x + L, y + h * 0.05),
              (x + L * 0.9, y + h * 0.22), (x - 4, y + h * 0.12)]
        lo = [(x - 4, y + h * 0.1), (x + L * 0.85, y + h * 0.22), (x + L * 0.6, y + h * 0.45), (x - 4, y + h * 0.5)]
        k = 0.7
    elif kind == 'long':
        up = [(x - 3, y - h * 0.5), (x + L * 0.6, y - h * 0.15), (x + L, y + h * 0.04), (x + L * 0.6, y + h * 0.06), (x - 3, y + h * 0.06)]
        lo = [(x - 3, y + h * 0.02), (x + L * 0.96, y + h * 0.08), (x + L * 0.5, y + h * 0.3), (x - 3, y + h * 0.5)]
        k = 0.3
    elif kind == 'down':  # long bill curving down
        up = [(x - 3, y - h * 0.5), (x + L * 0.5, y - h * 0.35), (x + L * 0.9, y + h * 0.2), (x + L, y + h * 0.7),
              (x + L * 0.75, y + h * 0.3), (x - 3, y + h * 0.1)]
        lo = [(x - 3, y + h * 0.05), (x + L * 0.7, y + h * 0.35), (x + L * 0.9, y + h * 0.7), (x + L * 0.6, y + h * 0.6), (x - 3, y + h * 0.5)]
        k = 0.7
    else:
        raise ValueError(kind)
    lc = lower or darken(c, 0.12)
    p.path(layer, smooth(lo, True, k), p.shade(lc, 0.2, 0.2), oc, sw)
    p.path(layer, smooth(up, True, k), p.shade(c, 0.35, 0.15), oc, sw)
    p.ellipse(layer, x + L * 0.3, y - h * 0.25, L * 0.2, h * 0.08, '#ffffff', 0.45)


def comb(p, pts_base, tops, c='#e2282a', layer='far'):
    """A comb made of round lobes sitting on a base line."""
    for (x, y, r) in tops:
        p.circle(layer, x, y, r, ink(c), None)
    oc = ink(c)
    shape = smooth(pts_base, True, 0.9)
    p.path(layer, shape, p.shade(c, 0.35, 0.2), oc, 4)
    for (x, y, r) in tops:
        p.circle(layer, x, y, r, p.shade(c, 0.4, 0.15), oc, 4)
    p.path(layer, shape, p.shade(c, 0.35, 0.2))


def wattle(p, x, y, w, h, c='#e2282a', layer='head'):
    pts = [(x - w * 0.5, y), (x + w * 0.5, y), (x + w * 0.45, y + h * 0.6), (x, y + h), (x - w * 0.45, y + h * 0.6)]
    p.blob(layer, pts, c, 3.5)
    p.ellipse(layer, x - w * 0.15, y + h * 0.45, w * 0.12, h * 0.18, '#ffffff', 0.35)


def overlay(p, d, c, layer='body', top=0.3, bottom=0.2, op=None):
    """Recolour part of the silhouette (drawn inside the shared outline)."""
    p.path(layer, d, p.shade(c, top, bottom), None, 0, op)


def clipped(p, clip_d, inner):
    cid = p.clip(clip_d)
    p.add('body', '<g clip-path="url(#%s)">%s</g>' % (cid, ''.join(inner)))


def P(d, fill, op=None):
    return '<path d="%s" fill="%s"%s/>' % (d, fill, (' opacity="%s"' % f(op)) if op is not None else '')


def C(x, y, r, fill, op=None):
    return '<circle cx="%s" cy="%s" r="%s" fill="%s"%s/>' % (f(x), f(y), f(r), fill, (' opacity="%s"' % f(op)) if op is not None else '')


def E(x, y, rx, ry, fill, op=None, ang=0):
    t = (' transform="rotate(%s %s %s)"' % (f(ang), f(x), f(y))) if ang else ''
    return '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"%s%s/>' % (
        f(x), f(y), f(rx), f(ry), fill, (' opacity="%s"' % f(op)) if op is not None else '', t)


def egg_body(cx, cy, rx, ry, ang=0, point=0.25, n=14):
    """An egg-shaped body; the narrower end points at +x before rotation."""
    pts = []
    for i in range(n):
        t = 2 * math.pi * i / n
        x, y = math.cos(t), math.sin(t)
        sx = rx * (1 + point * 0.25 * x)
        sy = ry * (1 - point * x * 0.5)
        pts.append((cx + sx * x, cy + sy * y))
    return rot(pts, ang, cx, cy)


def scallop_rows(p, clip_d, x0, x1, y0, y1, step, c, op=0.35, sw=2.5):
    """Rows of small feather arcs, clipped to a shape."""
    inner = []
    row = 0
    y = y0
    while y < y1:
        x = x0 + (step / 2 if row % 2 else 0)
        while x < x1:
            inner.append('<path d="M%s %s Q%s %s %s %s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round" opacity="%s"/>' % (
                f(x - step / 2), f(y), f(x), f(y + step * 0.7), f(x + step / 2), f(y), c, f(sw), f(op)))
            x += step
        y += step * 0.7
        row += 1
    clipped(p, clip_d, inner)


# ------------------------------------------------------------- 0-7 farmyard
@bird
def chick(p):
    c = '#ffd43b'
    p.shadow(124, 58)
    p.leg((108, 214), None, (104, 236), '#f59a23', 7, toe_len=14)
    p.leg((140, 214), None, (144, 236), '#f59a23', 7, toe_len=14)
    # tail tuft
    p.feathers('tail', 62, 160, [-170, -150, -190], 30, 20, [c])
    body = p.mass(pts=egg_body(122, 168, 72, 62, 0, 0.1))
    head = p.mass(pts=ellipse_pts(150, 96, 48, 46))
    p.mass_paint(c, 40, 232, 0.5, 0.2)
    # head tuft
    p.feathers('far', 148, 56, [-120, -95, -70], [26, 32, 24], 14, [c, lighten(c, 0.2)], spine=False)
    p.highlight(135, 80, 24, 16, -20, 0.45)
    p.highlight(100, 150, 32, 20, -20, 0.3)
    clipped(p, body, [E(140, 205, 55, 30, '#ffffff', 0.25)])
    p.folded_wing(112, 160, 58, 44, -25, '#f6bf22', scallops=3)
    p.ellipse('head', 176, 114, 10, 6, '#ff8a80', 0.55)
    beak(p, 192, 100, 20, 16, 'cone', '#ff9d1c')
    p.eye(170, 90, 8.5)


@bird
def hen(p):
    c = '#c46a34'
    p.shadow(126, 60)
    p.leg((112, 200), None, (106, 236), '#f2b233', 7)
    p.leg((142, 200), None, (148, 236), '#f2b233', 7)
    dk = '#7d3b1c'
    p.feathers('tail', 66, 142, [-168, -148, -128, -108], [52, 60, 58, 46], 28, [dk, '#99512a'])
    body = p.mass(pts=egg_body(118, 158, 80, 56, -8, 0.3))
    p.mass(d=smooth([(150, 140), (168, 102)], False), stroke_w=48)
    p.mass(pts=ellipse_pts(176, 82, 30, 29))
    p.mass_paint(c, 50, 222, 0.4, 0.25)
    scallop_rows(p, body, 90, 215, 150, 215, 16, '#fbe0b8', 0.4)
    p.highlight(170, 68, 14, 9, -20, 0.4)
    p.highlight(150, 135, 30, 16, -30, 0.3)
    p.folded_wing(145, 146, 92, 52, -14, '#a4542a', scallops=4)
    comb(p, [(160, 58), (190, 58), (190, 50), (160, 50)], [(165, 48, 8), (176, 44, 9.5), (187, 48, 8)])
    wattle(p, 204, 94, 11, 18)
    beak(p, 203, 82, 18, 16, 'cone', '#f5b72a')
    p.eye(186, 74, 7)


@bird
def rooster(p):
    c = '#b33b22'
    p.shadow(126, 62)
    p.leg((112, 192), (108, 214), (104, 236), '#f2b233', 8)
    p.leg((140, 192), (144, 214), (150, 236), '#f2b233', 8)
    g = '#1d4a3a'
    # sickle tail feathers, arching high
    for pts, w, col in (
            ([(86, 134), (58, 70), (26, 52), (10, 82), (16, 126)], 14, g),
            ([(86, 140), (64, 92), (36, 82), (24, 108), (30, 150)], 13, '#26604b'),
            ([(88, 146), (58, 118), (40, 124), (40, 166)], 12, g),
            ([(92, 150), (70, 150), (56, 176)], 11, '#2f6e56')):
        d = smooth(pts, False)
        p.line('tail', d, ink(col), w + 7)
        p.line('tail', d, p.lin([(0, lighten(col, 0.35)), (1, col)], 0, 40, 0, 180, True), w)
        p.line('tail', d, '#ffffff', 2.5, 0.25)
    body = p.mass(pts=egg_body(124, 152, 66, 48, -18, 0.3))
    p.mass(d=smooth([(150, 128), (166, 82)], False), stroke_w=44)
    p.mass(pts=ellipse_pts(170, 66, 26, 25))
    p.mass_paint(c, 40, 205, 0.35, 0.3)
    clipped(p, body, [P(smooth([(160, 130), (200, 150), (180, 200), (120, 205), (130, 170)]), p.shade('#2a2a35', 0.25, 0.2))])
    # golden hackle cape
    p.feathers('body', 166, 84, [150, 132, 114, 96, 80], [62, 70, 72, 66, 52], 22,
               ['#f0a23a', '#e8902a', '#f6b24a'], sw=3, tip=0.2)
    p.highlight(162, 54, 12, 8, -20, 0.4)
    p.folded_wing(144, 142, 84, 44, -20, '#8c2a18', scallops=4, tip_c='#2a2a35')
    comb(p, [(150, 44), (186, 48), (186, 38), (150, 38)],
         [(150, 34, 7), (158, 26, 8.5), (168, 22, 9.5), (178, 26, 8.5), (186, 34, 7)])
    wattle(p, 196, 78, 12, 24)
    beak(p, 194, 66, 17, 15, 'cone', '#f5b72a')
    p.eye(180, 60, 6.5, iris='#e08a1c')


@bird
def duck(p):
    c = '#c9c4bd'
    p.shadow(124, 66)
    p.leg((112, 208), None, (106, 234), '#f7902a', 7, web=True, toe_len=18)
    p.leg((140, 208), None, (146, 234), '#f7902a', 7, web=True, toe_len=18)
    body = p.mass(pts=egg_body(116, 176, 88, 44, -4, 0.15))
    neck = p.mass(d=smooth([(168, 150), (176, 104)], False), stroke_w=38)
    head = p.mass(pts=ellipse_pts(182, 90, 30, 27))
    p.mass_paint(c, 60, 222, 0.4, 0.3)
    # green head, white ring, chestnut chest
    overlay(p, head, '#1f7a4a', 'body', 0.35, 0.2)
    p.line('body', smooth([(170, 128), (178, 104)], False), p.lin([(0, '#248a55'), (1, '#1a6a40')]), 38)
    p.line('body', smooth([(156, 134), (196, 128)], False), '#ffffff', 7)
    clipped(p, body, [P(smooth([(140, 130), (215, 150), (200, 200), (150, 200)]), p.shade('#8a4a2a', 0.25, 0.2))])
    # black curled tail
    p.blob('tail', [(40, 160), (30, 140), (44, 146), (60, 150), (66, 175), (44, 178)], '#2b2b33', 3.5)
    p.line('front', smooth([(46, 154), (40, 138), (48, 132), (54, 140)], False), '#2b2b33', 5)
    p.highlight(172, 78, 14, 8, -20, 0.45)
    p.highlight(100, 160, 40, 14, -8, 0.3)
    p.folded_wing(150, 166, 108, 46, -6, '#9c968f', scallops=5, bars=[(0.45, '#2f5fc9')], tip_c='#6a5c52')
    beak(p, 204, 98, 36, 18, 'flat', '#f2c230')
    p.eye(190, 84, 6.5)


@bird
def goose(p):
    c = '#f3efe6'
    oc = '#6c6778'
    p.shadow(124, 66)
    p.leg((110, 212), None, (104, 235), '#f7902a', 8, web=True, toe_len=20)
    p.leg((140, 212), None, (146, 235), '#f7902a', 8, web=True, toe_len=20)
    p.feathers('tail', 48, 168, [-165, -150], [40, 34], 26, [c], outline=oc)
    body = p.mass(pts=egg_body(114, 178, 84, 50, -8, 0.3))
    p.mass(d=smooth([(160, 160), (178, 122), (174, 84), (184, 52)], False), stroke_w=34)
    p.mass(pts=ellipse_pts(188, 48, 25, 23))
    p.mass_paint(c, 20, 230, 0.5, 0.22, outline=oc)
    p.line('body', smooth([(164, 150), (176, 120), (172, 86)], False), '#ffffff', 8, 0.45)
    p.highlight(100, 162, 40, 16, -10, 0.45)
    clipped(p, body, [E(110, 222, 80, 26, '#b9b2c4', 0.4)])
    p.folded_wing(142, 168, 104, 50, -14, '#ddd8d0', scallops=5)
    # knob and bill
    p.circle('head', 205, 40, 8, p.shade('#f08a1e', 0.3, 0.2), ink('#f08a1e'), 3.5)
    beak(p, 206, 54, 34, 19, 'cone', '#f7902a')
    p.eye(194, 42, 6.5, iris='#4a8fd4')


@bird
def turkey(p):
    c = '#5e3b25'
    p.shadow(126, 64)
    p.leg((112, 200), (110, 220), (104, 237), '#d6847a', 8)
    p.leg((140, 200), (142, 220), (150, 237), '#d6847a', 8)
    angs = [-188 + i * 19.6 for i in range(11)]
    # banded fan: long dark feathers with pale tips
    p.feathers('far', 110, 140, angs, 112, 36, ['#6b4428', '#7c5232'], sw=3.5, spine=False)
    p.feathers('far', 110, 140, angs, 92, 30, ['#2e1c12'], sw=0, spine=False)
    p.feathers('far', 110, 140, angs, 84, 30, ['#8a5a34', '#9a6a3e'], sw=2.5, spine=True)
    for a in angs:
        x = 110 + 104 * math.cos(math.radians(a))
        y = 140 + 104 * math.sin(math.radians(a))
        p.circle('far', x, y, 7, '#f0e2c4', None, op=0.85)
    body = p.mass(pts=egg_body(122, 166, 62, 52, -10, 0.2))
    p.mass_paint(c, 110, 222, 0.35, 0.3)
    scallop_rows(p, body, 70, 190, 130, 225, 14, '#c99a5a', 0.55, 3)
    p.highlight(140, 140, 24, 12, -25, 0.35)
    # bare neck and head
    p.line('body', smooth([(150, 140), (160, 110), (166, 88)], False), ink('#a8b8d0'), 34)
    p.line('body', smooth([(150, 140), (160, 110), (166, 88)], False), p.shade('#b8c8e0'), 24)
    p.circle('body', 168, 82, 20, p.shade('#c6d4ea'), ink('#a8b8d0'), 4)
    p.line('body', smooth([(164, 100), (166, 122), (160, 140)], False), '#8a2a1a', 14)
    p.line('body', smooth([(164, 100), (166, 122), (160, 140)], False), '#e0443a', 8)
    p.line('front', smooth([(150, 160), (154, 184), (150, 196)], False), '#231810', 6)
    p.folded_wing(140, 156, 76, 40, -24, '#6e4a30', scallops=4, bars=[(0.6, '#f0e2c4'), (0.82, '#f0e2c4')])
    beak(p, 186, 84, 14, 12, 'cone', '#e8c9a0')
    # snood draped over the beak
    p.line('head', smooth([(180, 70), (190, 80), (193, 100)], False), ink('#e0443a'), 11)
    p.line('head', smooth([(180, 70), (190, 80), (193, 100)], False), '#e0443a', 6)
    p.eye(174, 76, 5.5)


@bird
def guinea_fowl(p):
    c = '#4b4a5c'
    p.shadow(120, 66)
    p.leg((104, 206), None, (100, 236), '#9c8f86', 7)
    p.leg((134, 206), None, (138, 236), '#9c8f86', 7)
    body = p.mass(pts=[(30, 178), (44, 132), (80, 104), (126, 98), (166, 116), (190, 150), (176, 198),
                       (130, 218), (80, 216), (44, 204)])
    p.mass(d=smooth([(168, 136), (184, 108), (190, 86)], False), stroke_w=20)
    p.mass_paint(c, 90, 222, 0.3, 0.3)
    dots = []
    for i, y in enumerate(range(104, 224, 11)):
        for x in range(24 + (i % 2) * 6, 200, 12):
            dots.append(C(x, y, 2.8, '#ffffff', 0.9))
    clipped(p, body, dots)
    p.highlight(110, 120, 40, 14, -10, 0.3)
    # head: bare blue-white face, casque and wattles
    p.circle('head', 192, 82, 18, p.shade('#cfe0f0', 0.3, 0.15), ink('#8ca8c8'), 4)
    p.path('head', smooth([(180, 70), (192, 38), (204, 68)], True, 0.3), p.shade('#d8a45a'), ink('#d8a45a'), 3.5)
    p.ellipse('head', 184, 90, 10, 8, '#7fa6d8', 0.6)
    wattle(p, 204, 98, 9, 15)
    beak(p, 206, 84, 14, 12, 'cone', '#e8c070')
    p.eye(196, 78, 5.5)


@bird
def golden_pheasant(p):
    c = '#d42a1e'
    p.shadow(140, 58)
    p.leg((134, 196), (130, 216), (126, 237), '#c9a062', 6)
    p.leg((156, 196), (158, 216), (164, 237), '#c9a062', 6)
    # very long barred tail sweeping back
    for a, ln, w in ((160, 146, 22), (152, 128, 20), (168, 120, 18)):
        pts = leaf_pts(110, 160, a, ln, w, 0.2)
        p.blob('tail', pts, '#b87a3a', 3.5)
        for t in range(1, 9):
            u = t / 9.5
            x = 110 + ln * u * math.cos(math.radians(a))
            y = 160 + ln * u * math.sin(math.radians(a))
            q = rot([(-2, -w * 0.42), (2, w * 0.42)], a - 90 + 90, 0, 0)
            dx, dy = math.cos(math.radians(a + 90)) * w * 0.42 * (1 - u * 0.6), math.sin(math.radians(a + 90)) * w * 0.42 * (1 - u * 0.6)
            p.line('tail', poly([(x - dx, y - dy), (x + dx, y + dy)], False), '#3a2210', 3, 0.75)
    body = p.mass(pts=egg_body(148, 164, 56, 40, -14, 0.3))
    p.mass(d=smooth([(170, 140), (184, 110)], False), stroke_w=30)
    p.mass(pts=ellipse_pts(188, 96, 20, 19))
    p.mass_paint(c, 70, 210, 0.4, 0.25)
    overlay(p, smooth([(100, 150), (120, 128), (160, 124), (150, 146), (120, 160)]), '#1f8a5a', 'body')
    # golden crest swept back, orange cape with dark bars
    p.feathers('far', 194, 84, [194, 184, 204], [70, 60, 52], 20, ['#ffd23a', '#ffc21a'], sw=3)
    cape = [160, 140, 120, 100, 80]
    p.feathers('body', 184, 104, cape, 46, 24, ['#ff9a1c', '#f58a10'], sw=3, outline='#5a2a08', spine=False)
    for a in cape:
        for u in (0.55, 0.85):
            x = 184 + 46 * u * math.cos(math.radians(a))
            y = 104 + 46 * u * math.sin(math.radians(a))
            p.line('body', poly(rot([(x - 9, y), (x + 9, y)], a + 90, x, y), False), '#2a1a10', 3, 0.8)
    overlay(p, ellipse_pts(188, 96, 19, 18), '#ffd23a', 'body')
    p.folded_wing(158, 158, 72, 36, -22, '#3a62b8', scallops=3, tip_c='#7a3a22')
    p.highlight(184, 88, 8, 5, -20, 0.5, layer='head')
    beak(p, 205, 99, 14, 11, 'cone', '#e8c070')
    p.eye(194, 92, 5.5, iris='#ffe48a')



def raised_wing(p, layer, sx, sy, a0, a1, n, lens, width, colors, covert, cov_len=None, sw=3.5, outline=None, spine=True):
    """An opened wing: a fan of flight feathers from the shoulder under a covert shape."""
    angs = [a0 + (a1 - a0) * i / (n - 1) for i in range(n)]
    if not isinstance(lens, (list, tuple)):
        lens = [lens] * n
    p.feathers(layer, sx, sy, angs, lens, width, colors, sw, outline, spine=spine)
    mid = (a0 + a1) / 2
    cl = cov_len or max(lens) * 0.55
    spread = abs(a1 - a0)
    pts = [(sx, sy)]
    for j in range(7):
        a = math.radians(a0 + (a1 - a0) * j / 6)
        r = cl * (0.85 + 0.15 * math.sin(math.pi * j / 6))
        pts.append((sx + r * math.cos(a), sy + r * math.sin(a)))
    p.blob(layer, pts, covert, sw, outline, k=0.8)
    for j in range(1, 6):
        a = math.radians(a0 + (a1 - a0) * j / 6)
        r = cl * 0.9
        p.line(layer, poly([(sx + r * 0.55 * math.cos(a), sy + r * 0.55 * math.sin(a)), (sx + r * math.cos(a), sy + r * math.sin(a))], False),
               outline or ink(covert), 2, 0.4)


def flame_pts(x, y, h, w, lean=0.0):
    """A flame licking up from a base at (x, y); lean shifts the tip sideways (fraction of h)."""
    return [(x - w * 0.5, y), (x - w * 0.55, y - h * 0.35), (x - w * 0.15 + lean * h * 0.4, y - h * 0.7), (x + lean * h, y - h),
            (x + w * 0.2 + lean * h * 0.4, y - h * 0.62), (x + w * 0.55, y - h * 0.3), (x + w * 0.45, y)]


def flame(p, layer, x, y, h, w, lean=0.0, c1='#ffe14a', c2='#ff7a1a', c3='#d42a1e', sw=3.0):
    pts = flame_pts(x, y, h, w, lean)
    p.path(layer, smooth(pts, True, 0.9), p.lin([(0, c1), (0.45, c2), (1, c3)], 0, 0, 0, 1), ink(c3), sw)
    inner = flame_pts(x, y - h * 0.04, h * 0.55, w * 0.45, lean)
    p.path(layer, smooth(inner, True, 0.9), c1, None, 0, 0.8)


def songbird(p, body, head, c, tail, wing, beak_spec, legs, back=None, belly=None, tail_c=None, wing_c=None,
             leg_c='#7a5a4a', light=0.4, dark=0.25, outline=None):
    """A perky standing songbird. body=(cx,cy,rx,ry,ang); head=(x,y,r); tail=(x,y,ang,len,width,n);
    wing=(sx,sy,len,width,ang, kw); beak_spec=(x,y,L,h,kind,color); legs=(hip y, x1, x2, w)."""
    hy, x1, x2, lw = legs
    p.shadow((x1 + x2) / 2 + 2, 56)
    p.leg((x1, hy), None, (x1 - 3, 237), leg_c, lw, toe_len=13)
    p.leg((x2, hy), None, (x2 + 3, 237), leg_c, lw, toe_len=13)
    tx, ty, ta, tl, tw, tn = tail
    tc = tail_c or darken(c, 0.2)
    p.feathers('tail', tx, ty, [ta + (i - (tn - 1) / 2) * 9 for i in range(tn)], tl, tw, [tc, lighten(tc, 0.1)], outline=outline)
    bd = p.mass(pts=egg_body(*body, point=0.3))
    hd = p.mass(pts=ellipse_pts(head[0], head[1], head[2], head[2]))
    bx, by, brx, bry, ba = body
    p.mass(d=smooth([(bx + brx * 0.5, by - bry * 0.3), (head[0] - head[2] * 0.2, head[1] + head[2] * 0.2)], False),
           stroke_w=head[2] * 1.5)
    p.mass_paint(c, head[1] - head[2], by + bry, light, dark, outline)
    if back:
        clipped(p, bd, [P(smooth([(bx - brx * 1.2, by - bry * 0.2), (bx - brx * 0.2, by - bry * 1.2), (bx + brx * 0.8, by - bry * 1.1),
                                  (bx + brx * 0.2, by - bry * 0.2)]), p.shade(back, 0.3, 0.2))])
    if belly:
        clipped(p, bd, [P(smooth([(bx - brx * 0.2, by + bry * 0.1), (bx + brx * 0.6, by - bry * 0.6), (bx + brx * 1.3, by),
                                  (bx + brx * 0.6, by + bry * 1.2), (bx - brx * 0.3, by + bry * 1.1)]), p.shade(belly, 0.35, 0.15))])
    p.highlight(head[0] - head[2] * 0.3, head[1] - head[2] * 0.45, head[2] * 0.45, head[2] * 0.25, -20, 0.4, layer='head')
    sx, sy, wl, ww, wa, kw = wing
    p.folded_wing(sx, sy, wl, ww, wa, wing_c or darken(c, 0.1), **kw)
    x, y, L, h, kind, bc = beak_spec
    beak(p, x, y, L, h, kind, bc)
    return bd, hd


# ---------------------------------------------------- 8-15 songbirds, waterfowl
@bird
def sparrow(p):
    bd, hd = songbird(p, (122, 166, 74, 50, -16), (174, 104, 38), '#c8b498', (66, 172, -162, 74, 24, 3),
                      (150, 150, 96, 46, -18, dict(scallops=4, bars=[(0.42, '#f4ecdc')], tip_c='#5a3a22')),
                      (208, 106, 22, 20, 'cone', '#4a4550'), (208, 112, 142, 6), back='#9a6a3e', tail_c='#6e4a2e',
                      wing_c='#9a6236', leg_c='#b89078')
    overlay(p, smooth([(140, 100), (150, 70), (180, 64), (204, 84), (196, 92), (170, 86)]), '#8a8a96', 'body')
    overlay(p, smooth([(150, 108), (176, 104), (200, 116), (196, 140), (176, 148), (156, 132)]), '#2a2628', 'body')
    overlay(p, smooth([(142, 86), (168, 88), (160, 100), (140, 104)]), '#8a4e2a', 'body')
    p.eye(186, 96, 6.5)


@bird
def robin(p):
    bd, hd = songbird(p, (122, 150, 74, 66, -8), (168, 96, 44), '#8a7450', (56, 150, 176, 52, 24, 3),
                      (132, 138, 86, 52, -26, dict(scallops=4)), (208, 104, 20, 14, 'cone', '#3a3238'),
                      (206, 110, 146, 5), tail_c='#6a5636', wing_c='#7a6444', leg_c='#9a7060')
    clipped(p, bd, [P(smooth([(120, 150), (150, 110), (200, 130), (196, 200), (150, 214), (126, 190)]), p.shade('#f07a2a', 0.35, 0.15)),
                    E(150, 214, 44, 20, '#f4ead8')])
    overlay(p, smooth([(150, 100), (178, 90), (206, 96), (208, 118), (182, 134), (156, 126)]), '#f07a2a', 'body')
    p.line('body', smooth([(140, 92), (150, 80), (176, 78)], False), '#c8c0c8', 3, 0.8)
    p.eye(186, 88, 8)


@bird
def bluebird(p):
    bd, hd = songbird(p, (122, 152, 62, 52, -38), (164, 84, 33), '#3f78d8', (80, 196, 132, 74, 22, 3),
                      (146, 128, 108, 42, -48, dict(scallops=4, tip_c='#1f3f98')), (194, 90, 20, 14, 'cone', '#2a2a3a'),
                      (198, 118, 146, 5), belly='#d8743a', tail_c='#2a58b8', wing_c='#4a88e8', leg_c='#4a4048')
    clipped(p, bd, [E(150, 196, 30, 22, '#f6f0e6')])
    p.eye(174, 80, 6.5)


@bird
def goldfinch(p):
    bd, hd = songbird(p, (120, 164, 70, 52, -14), (172, 104, 35), '#ffd21e', (66, 168, -172, 72, 20, 3),
                      (150, 150, 94, 44, -16, dict(scallops=3, bars=[(0.3, '#ffffff'), (0.55, '#ffffff')], tip_c='#1a1a22')),
                      (204, 108, 20, 18, 'cone', '#f2b6a0'), (206, 110, 144, 6), tail_c='#1f1f28', wing_c='#2a2a32',
                      leg_c='#c09080', light=0.45, dark=0.2)
    p.path('far', smooth([(60, 166), (28, 150), (44, 168), (26, 180), (60, 176)], True, 0.5), '#1f1f28', ink('#1f1f28'), 3.5)
    overlay(p, smooth([(146, 90), (160, 70), (190, 70), (198, 84), (180, 88), (160, 96)]), '#1f1f28', 'body')
    p.eye(184, 98, 6.5)


@bird
def cardinal(p):
    c = '#d8202a'
    p.feathers('far', 168, 66, [-150, -125, -105], [56, 48, 34], 22, [c, '#e8343a'], spine=False)
    bd, hd = songbird(p, (126, 152, 62, 52, -28), (172, 92, 33), c, (84, 180, 146, 96, 24, 3),
                      (150, 132, 96, 44, -30, dict(scallops=4)), (196, 96, 26, 24, 'cone', '#ff8a3a'),
                      (202, 116, 146, 6), tail_c='#b01820', wing_c='#b81c24', leg_c='#a0706a')
    overlay(p, smooth([(184, 80), (204, 88), (206, 112), (190, 120), (180, 104)]), '#1a1418', 'body')
    p.eye(182, 86, 6.5)


@bird
def kingfisher(p):
    c = '#1f8fc8'
    bd, hd = songbird(p, (118, 172, 56, 46, -30), (150, 110, 46), c, (74, 208, 150, 40, 22, 3),
                      (138, 152, 80, 42, -40, dict(scallops=3, tip_c='#18508e')), (190, 114, 60, 22, 'long', '#26262e'),
                      (212, 116, 136, 5), belly='#f08a30', tail_c='#2a5fb8', wing_c='#2ab0c8', leg_c='#e84a3a')
    overlay(p, smooth([(128, 122), (150, 116), (180, 126), (170, 142), (140, 138)]), '#f08a30', 'body')
    overlay(p, smooth([(180, 132), (194, 128), (196, 146), (182, 150)]), '#ffffff', 'body')
    overlay(p, smooth([(150, 138), (160, 150), (150, 164)]), '#3fd0e8', 'body')
    clipped(p, hd, [C(130 + x, 80 + y, 3, '#8ae8f8', 0.8) for x, y in ((0, 0), (14, -6), (28, -8), (8, 12), (22, 6), (36, 2))])
    p.eye(166, 104, 7.5)


@bird
def swan(p):
    c = '#ffffff'
    oc = '#7a7892'
    # water
    p.ellipse('shadow', 124, 226, 112, 14, p.rad([(0, '#7ac0e8', 0.7), (1, '#7ac0e8', 0)]))
    p.line('shadow', smooth([(30, 228), (70, 222), (110, 230), (150, 222), (190, 230), (226, 224)], False), '#5aa8e0', 3, 0.6)
    # raised wings arching over the back
    for dx, col in ((-14, '#e6e6f0'), (0, '#ffffff')):
        pts = [(150 + dx, 170), (120 + dx, 120), (82 + dx, 92), (40 + dx, 80), (50 + dx, 110), (30 + dx, 118), (50 + dx, 140),
               (34 + dx, 156), (70 + dx, 170), (60 + dx, 186)]
        p.blob('far', pts, col, 4, oc, k=0.8)
        for y in (118, 144, 166):
            p.line('far', smooth([(80 + dx, y - 12), (64 + dx, y - 2)], False), oc, 2, 0.4)
    body = p.mass(pts=egg_body(116, 196, 94, 34, -4, 0.4))
    p.mass(d=smooth([(176, 186), (196, 150), (196, 110), (174, 80), (178, 52), (190, 42)], False), stroke_w=22)
    p.mass(pts=ellipse_pts(194, 44, 18, 16))
    p.mass_paint(c, 30, 232, 0, 0.18, outline=oc)
    p.highlight(100, 182, 50, 12, -4, 0.6)
    clipped(p, body, [E(120, 232, 100, 18, '#b8c8e8', 0.5)])
    p.path('head', smooth([(200, 36), (214, 44), (232, 56), (210, 56), (196, 52)], True, 0.6), p.shade('#f27a1a'), ink('#f27a1a'), 3.5)
    p.path('head', smooth([(196, 36), (206, 34), (208, 46), (198, 52)], True, 0.6), '#2a2028', None)
    p.eye(198, 44, 4.5)


@bird
def flamingo(p):
    c = '#ff8aa8'
    p.shadow(124, 40)
    p.leg((122, 120), (120, 180), (118, 236), '#f26a8a', 6, toe_len=16)
    p.leg((108, 120), (146, 160), (112, 168), '#f26a8a', 6, toes=False)
    p.feathers('tail', 64, 110, [170, 180, 160], 44, 20, ['#f06088', '#ff7898'])
    body = p.mass(pts=egg_body(110, 104, 60, 34, -12, 0.3))
    p.mass(d=smooth([(150, 92), (176, 78), (182, 48), (168, 26), (180, 14), (196, 18)], False), stroke_w=18)
    p.mass(pts=ellipse_pts(196, 24, 16, 14))
    p.mass_paint(c, 10, 140, 0.35, 0.2)
    p.highlight(104, 90, 36, 10, -12, 0.4)
    p.folded_wing(140, 100, 96, 40, -10, '#ff6f94', scallops=4, tip_c='#2a1a22')
    beak(p, 208, 24, 30, 16, 'down', '#f6e0e6')
    p.path('head', smooth([(226, 28), (238, 44), (236, 58), (228, 48)], True, 0.5), '#2a1a22', None)
    p.eye(200, 20, 4.5, iris='#ffd23a')


# ------------------------------------------------------------- 16-23 exotic
def parrot(p, body, head, c, tail, wing, beak_spec, legs, face=None, tail_c=None, wing_c=None, light=0.4):
    hy, x1, x2 = legs
    p.shadow((x1 + x2) / 2, 50)
    tx, ty, ta, tl, tw, tn = tail
    tcs = tail_c or [darken(c, 0.1)]
    p.feathers('tail', tx, ty, [ta + (i - (tn - 1) / 2) * 7 for i in range(tn)], tl, tw, tcs, tip=0.2)
    bd = p.mass(pts=egg_body(*body, point=0.35))
    hd = p.mass(pts=ellipse_pts(head[0], head[1], head[2], head[2]))
    p.mass_paint(c, head[1] - head[2], body[1] + body[3], light, 0.25)
    if face:
        overlay(p, face[0], face[1], 'body')
    p.highlight(head[0] - head[2] * 0.3, head[1] - head[2] * 0.45, head[2] * 0.45, head[2] * 0.25, -20, 0.4, layer='head')
    sx, sy, wl, ww, wa, kw = wing
    p.folded_wing(sx, sy, wl, ww, wa, wing_c or darken(c, 0.1), **kw)
    # zygodactyl grip: two toes forward, two back
    for x in (x1, x2):
        p.line('front', poly([(x, hy), (x, 232)], False), ink('#8a8a96'), 12)
        p.line('front', poly([(x - 12, 238), (x + 12, 238)], False), ink('#8a8a96'), 11)
        p.line('front', poly([(x, hy), (x, 232)], False), '#9a9aa6', 7)
        p.line('front', poly([(x - 12, 238), (x + 12, 238)], False), '#9a9aa6', 6)
        p.circle('front', x, 236, 6, '#9a9aa6')
    x, y, L, h, kind, bc = beak_spec
    beak(p, x, y, L, h, kind, bc, lower=darken(bc, 0.3))
    return bd, hd


@bird
def budgie(p):
    c = '#7ad43a'
    bd, hd = parrot(p, (128, 162, 66, 44, -66), (152, 92, 36), c, (108, 206, 118, 64, 16, 3),
                    (130, 130, 90, 40, -70, dict(scallops=3)), (184, 98, 18, 24, 'hook', '#e8d8a0'), (220, 116, 146),
                    face=(smooth([(128, 76), (150, 54), (182, 70), (192, 100), (176, 124), (150, 110)]), '#ffe84a'),
                    tail_c=['#2a5fc8', '#3a78e0'], wing_c='#c8e040')
    p.path('head', smooth([(178, 80), (186, 78), (190, 86), (182, 88)], True, 0.6), '#5aa0f0', ink('#5aa0f0'), 2)
    for i in range(4):
        y = 64 + i * 7
        p.line('body', smooth([(126 + i * 2, y + 8), (136 + i * 2, y + 2), (148 + i * 2, y + 6)], False), '#1a1a22', 3, 0.85)
    for i in range(5):
        u = 0.15 + i * 0.17
        p.line('front', smooth([(128 - 10 * u * 4, 130 + u * 80), (140 - 10 * u * 4, 126 + u * 80)], False), '#1a1a22', 3, 0.7)
    p.circle('head', 178, 116, 4, '#1a1a22')
    p.circle('head', 166, 120, 3.5, '#1a1a22')
    p.eye(166, 86, 6.5)


@bird
def cockatoo(p):
    c = '#f6f4f0'
    oc = '#77748a'
    p.feathers('far', 150, 66, [-158, -140, -122, -104, -86], [70, 86, 92, 84, 66], 22,
               ['#ffd23a', '#ffe05a'], outline='#a87a1a', tip=0.25)
    p.shadow(132, 50)
    p.feathers('tail', 108, 202, [112, 120, 128], 56, 22, [c], outline=oc)
    bd = p.mass(pts=egg_body(130, 160, 72, 52, -66, 0.35))
    hd = p.mass(pts=ellipse_pts(158, 88, 40, 38))
    p.mass_paint(c, 40, 230, 0.5, 0.2, outline=oc)
    p.highlight(140, 130, 26, 40, -20, 0.6)
    p.folded_wing(134, 128, 100, 48, -70, '#e8e6ee', scallops=4)
    for x in (120, 148):
        p.line('front', poly([(x, 206), (x, 232)], False), ink('#8a8a96'), 12)
        p.line('front', poly([(x - 12, 238), (x + 12, 238)], False), ink('#8a8a96'), 11)
        p.line('front', poly([(x, 206), (x, 232)], False), '#9a9aa6', 7)
        p.line('front', poly([(x - 12, 238), (x + 12, 238)], False), '#9a9aa6', 6)
    p.ellipse('head', 180, 102, 9, 6, '#ffd8a0', 0.6)
    beak(p, 188, 96, 28, 36, 'hook', '#3a3a46', lower=darken('#3a3a46', 0.2))
    p.eye(172, 82, 7, ring='#e8eef8')


@bird
def toucan(p):
    c = '#22222c'
    bd, hd = parrot(p, (114, 160, 72, 46, -68), (138, 86, 34), c, (94, 210, 110, 54, 22, 3),
                    (118, 132, 100, 44, -74, dict(scallops=3)), (160, 86, 1, 1, 'cone', '#22222c'), (220, 104, 132),
                    face=(smooth([(134, 88), (170, 78), (176, 110), (160, 136), (140, 120)]), '#ffe04a'), wing_c='#2e2e3a')
    clipped(p, bd, [E(136, 150, 24, 10, '#e83a2a', 0.9)])
    bill = [(160, 66), (196, 60), (236, 70), (250, 90), (238, 98), (200, 100), (166, 104)]
    p.path('head', smooth(bill, True, 0.8), p.lin([(0, '#3ab04a'), (0.35, '#ffc21a'), (0.8, '#ff6a1a'), (1, '#e83a2a')], 0, 0, 1, 0), ink('#e87a1a'), 4)
    p.path('head', smooth([(236, 70), (250, 90), (238, 98), (230, 84)], True, 0.8), '#e8281e', None)
    p.line('head', smooth([(168, 86), (210, 86), (246, 92)], False), ink('#e87a1a'), 2.5, 0.7)
    p.path('head', smooth([(160, 66), (170, 64), (170, 104), (162, 104)], True, 0.8), '#222', None, 0, 0.25)
    p.highlight(196, 70, 26, 5, 4, 0.55, layer='head')
    p.eye(144, 80, 6.5, ring='#4ac8e8')


@bird
def macaw(p):
    c = '#e0201c'
    bd, hd = parrot(p, (134, 150, 70, 46, -72), (160, 78, 34), c, (112, 200, 138, 100, 22, 3),
                    (142, 118, 110, 46, -72, dict(scallops=4, bars=[(0.26, '#ffd21e')], tip_c='#2a5fd8')),
                    (186, 82, 30, 36, 'hook', '#f4ece0'), (216, 124, 152),
                    face=(smooth([(164, 72), (178, 62), (190, 74), (186, 92), (170, 90)]), '#fbf4ec'),
                    tail_c=['#d81c1c', '#2a5fd8', '#e0301c'], light=0.35)
    for i in range(3):
        p.line('head', smooth([(170, 80 + i * 4), (180, 78 + i * 4)], False), '#d84a3a', 1.8, 0.7)
    p.eye(172, 70, 5.5, iris='#fff0a0')


@bird
def hummingbird(p):
    c = '#2ab878'
    p.shadow(124, 34, 240, 6, 0.15)
    # blurred beating wings
    for ang, op in ((-118, 0.35), (-100, 0.75)):
        pts = leaf_pts(120, 120, ang, 118, 42, 0.6)
        p.path('far', smooth(pts), p.lin([(0, '#d8f4ff'), (1, '#8ad0e8')]), '#5a8aa8', 3, op)
        for u in (0.4, 0.6, 0.8):
            a = math.radians(ang)
            p.line('far', poly([(120 + 118 * u * math.cos(a) - 10, 120 + 118 * u * math.sin(a)), (120 + 118 * u * math.cos(a) + 10, 120 + 118 * u * math.sin(a) + 4)], False),
                   '#5a8aa8', 2, op * 0.6)
    p.feathers('tail', 84, 174, [118, 132, 146], 64, 20, ['#1a7a5a', '#229070'], tip=0.3)
    p.line('far', smooth([(48, 210), (66, 196)], False), '#8ad0e8', 3, 0.6)
    p.line('far', smooth([(40, 196), (58, 184)], False), '#8ad0e8', 3, 0.6)
    bd = p.mass(pts=egg_body(118, 150, 54, 28, -38, 0.5))
    hd = p.mass(pts=ellipse_pts(150, 114, 25, 24))
    p.mass_paint(c, 90, 190, 0.45, 0.25)
    clipped(p, bd, [P(smooth([(120, 170), (140, 130), (170, 140), (140, 190)]), '#f4f4ec')])
    overlay(p, smooth([(148, 126), (170, 118), (176, 136), (156, 150), (140, 142)]), '#e8204a', 'body', 0.45, 0.2)
    p.highlight(140, 102, 10, 6, -20, 0.6, layer='head')
    p.folded_wing(126, 140, 60, 26, -40, '#1f9a68', scallops=2)
    beak(p, 172, 112, 64, 8, 'long', '#2a2a30')
    p.eye(158, 108, 5.5)


@bird
def hornbill(p):
    c = '#26262e'
    p.shadow(118, 60)
    p.leg((112, 200), None, (106, 237), '#5a5a66', 7)
    p.leg((138, 200), None, (142, 237), '#5a5a66', 7)
    p.feathers('tail', 70, 176, [154, 164, 174], 88, 26, ['#f6f4ec'], outline='#6a6878', tip=0.3)
    for a in (154, 164, 174):
        x = 70 + 48 * math.cos(math.radians(a))
        y = 176 + 48 * math.sin(math.radians(a))
        p.line('tail', poly(rot([(x - 11, y), (x + 11, y)], a + 90, x, y), False), '#26262e', 14)
    body = p.mass(pts=egg_body(118, 164, 70, 48, -20, 0.3))
    p.mass(d=smooth([(150, 146), (160, 112), (156, 90)], False), stroke_w=34)
    hd = p.mass(pts=ellipse_pts(160, 82, 28, 26))
    p.mass_paint(c, 50, 214, 0.3, 0.3)
    p.line('body', smooth([(152, 140), (160, 112), (156, 96)], False), p.shade('#f4ead0', 0.2, 0.2), 28)
    clipped(p, body, [E(140, 206, 50, 24, '#f6f4ec')])
    p.folded_wing(134, 150, 96, 46, -18, '#30303a', scallops=4, bars=[(0.45, '#f6f4ec')])
    # great bill and casque
    bill = [(178, 84), (210, 88), (240, 108), (246, 124), (226, 110), (180, 100)]
    p.path('head', smooth(bill, True, 0.6), p.lin([(0, '#fff06a'), (1, '#f2a21a')], 0, 0, 1, 0), ink('#f2a21a'), 4)
    cas = [(164, 58), (196, 56), (226, 72), (230, 86), (190, 84), (172, 76)]
    p.path('head', smooth(cas, True, 0.7), p.lin([(0, '#ffe24a'), (0.5, '#ff9a1a'), (1, '#e85a1a')], 0, 0, 1, 0), ink('#e8801a'), 4)
    p.line('head', smooth([(182, 92), (222, 104)], False), ink('#f2a21a'), 2, 0.6)
    p.eye(166, 78, 6, iris='#e8201c')


@bird
def peacock(p):
    c = '#1e5fd0'
    # the train: a great fan of eyed feathers
    n = 15
    angs = [-196 + i * (212 / (n - 1)) for i in range(n)]
    p.feathers('far', 120, 168, angs, 118, 30, ['#2f8a3a', '#3a9a44'], sw=3, spine=False, tip=0.6)
    p.feathers('far', 120, 168, [a + 7 for a in angs[:-1]], 88, 26, ['#46a048'], sw=2.5, spine=False, tip=0.6)
    for rr, ex in ((104, 0), (76, 7)):
        for a in (angs if ex == 0 else angs[:-1]):
            a2 = math.radians(a + ex)
            x, y = 120 + rr * math.cos(a2), 168 + rr * math.sin(a2)
            if y > 200:
                continue
            p.ellipse('far', x, y, 10, 8, '#e0c03a', ang=a + ex)
            p.ellipse('far', x, y, 7, 5.5, '#2a8ab8', ang=a + ex)
            p.ellipse('far', x, y, 4, 3.2, '#1a1a4a', ang=a + ex)
    p.shadow(130, 46)
    p.leg((120, 204), None, (116, 237), '#9a8a86', 6)
    p.leg((140, 204), None, (146, 237), '#9a8a86', 6)
    body = p.mass(pts=egg_body(130, 178, 40, 34, -50, 0.3))
    p.mass(d=smooth([(148, 158), (158, 120), (156, 96)], False), stroke_w=24)
    p.mass(pts=ellipse_pts(160, 88, 16, 15))
    p.mass_paint(c, 70, 214, 0.4, 0.2)
    p.line('body', smooth([(150, 154), (158, 120), (156, 100)], False), '#3ab0e8', 6, 0.5)
    p.folded_wing(126, 176, 50, 30, -40, '#c8a878', scallops=2, tip_c='#6a4a2a')
    for i, a in enumerate((-120, -100, -80)):
        x, y = 158 + 26 * math.cos(math.radians(a)), 74 + 26 * math.sin(math.radians(a))
        p.line('head', poly([(158, 76), (x, y)], False), '#1a3a8a', 2)
        p.circle('head', x, y, 4, '#2a7ae8', '#1a3a8a', 2)
    p.path('head', smooth([(160, 84), (172, 84), (170, 90)], True, 0.5), '#ffffff', None)
    beak(p, 174, 90, 12, 9, 'cone', '#8a7a6a')
    p.eye(164, 86, 4)


@bird
def bird_of_paradise(p):
    c = '#6a2a1e'
    # a fountain of display plumes
    for a, ln in ((-172, 120), (-156, 124), (-140, 118), (-124, 108), (-108, 96), (-190, 100)):
        pts = leaf_pts(104, 150, a, ln, 26, 0.25)
        p.path('far', smooth(pts), p.lin([(0, '#ff6a1a'), (0.6, '#ff9a3a'), (1, '#ffd08a')], 0, 1, 1, 0), '#a8401a', 2.5)
        for u in (0.35, 0.55, 0.75):
            x = 104 + ln * u * math.cos(math.radians(a))
            y = 150 + ln * u * math.sin(math.radians(a))
            p.line('far', poly(rot([(x - 6, y), (x + 6, y)], a + 120, x, y), False), '#c8501a', 1.5, 0.5)
    # two wire tail streamers with curls
    for d in (smooth([(96, 176), (60, 210), (30, 226), (16, 208), (28, 198), (36, 210)], False),
              smooth([(100, 178), (84, 214), (62, 234), (46, 226), (54, 214), (62, 222)], False)):
        p.line('tail', d, '#2a1a10', 5)
        p.line('tail', d, '#5a3a20', 2.5)
    p.shadow(132, 50)
    p.leg((122, 196), None, (118, 237), '#6a7ab8', 6)
    p.leg((144, 196), None, (150, 237), '#6a7ab8', 6)
    body = p.mass(pts=egg_body(128, 160, 56, 38, -30, 0.3))
    p.mass(d=smooth([(154, 140), (168, 110)], False), stroke_w=32)
    hd = p.mass(pts=ellipse_pts(172, 100, 24, 23))
    p.mass_paint(c, 76, 200, 0.3, 0.3)
    overlay(p, smooth([(150, 96), (160, 76), (186, 78), (190, 92), (172, 102), (156, 112)]), '#ffd83a', 'body', 0.4, 0.1)
    overlay(p, smooth([(172, 104), (194, 98), (194, 118), (170, 130), (158, 122)]), '#2ac88a', 'body', 0.5, 0.2)
    p.folded_wing(144, 148, 74, 38, -30, '#7a3a24', scallops=3)
    p.highlight(164, 84, 9, 5, -20, 0.5, layer='head')
    beak(p, 192, 102, 16, 12, 'cone', '#a8c8e8')
    p.eye(180, 96, 5.5, iris='#ffe86a')


# ----------------------------------------------------------- 24-31 legendary
def crescent(cx, cy, R, ang=0):
    outer = [(R * math.cos(math.radians(a)), R * math.sin(math.radians(a))) for a in range(70, 291, 20)]
    inner = [(0.5 * R * math.cos(math.radians(70)) + 0.5 * R * math.cos(math.radians(a)), R * math.sin(math.radians(a)))
             for a in range(290, 69, -20)]
    return move(rot(outer + inner[1:-1], ang), cx, cy)


def bolt(x, y, s, ang=0):
    pts = [(0, 0), (14, 0), (6, 22), (18, 22), (-6, 60), (2, 32), (-10, 32)]
    return move(rot(scale(pts, s), ang), x, y)


def snowflake(p, x, y, r, c='#ffffff', layer='front', op=0.95):
    for a in range(0, 180, 60):
        dx, dy = r * math.cos(math.radians(a)), r * math.sin(math.radians(a))
        p.line(layer, poly([(x - dx, y - dy), (x + dx, y + dy)], False), c, 2.2, op)
    p.circle(layer, x, y, r * 0.25, c, op=op)


def sparks(p, pts, c='#fff6c0', glow='#ffd24a'):
    for x, y, r in pts:
        p.circle('front', x, y, r * 2.4, p.rad([(0, glow, 0.7), (1, glow, 0)]))
        p.sparkle(x, y, r * 1.6, c)


@bird
def moon_owl(p):
    c = '#3d43a8'
    p.aura(128, 130, 126, '#8a9aff', 0.6)
    p.path('aura', smooth(crescent(196, 64, 40, 200), True, 0.9), p.lin([(0, '#fff8c8'), (1, '#ffd86a')]), '#c8a23a', 3)
    p.shadow(128, 58)
    for x in (108, 148):
        for dx in (-9, 0, 9):
            p.line('legs', poly([(x, 222), (x + dx, 238)], False), '#5a4a2a', 8)
            p.line('legs', poly([(x, 222), (x + dx, 238)], False), '#e8c05a', 4.5)
    body = p.mass(pts=egg_body(128, 168, 68, 64, -90, 0.25))
    p.mass(pts=ellipse_pts(128, 96, 64, 52))
    p.mass(pts=leaf_pts(86, 70, -118, 44, 26, 0.2))
    p.mass(pts=leaf_pts(170, 70, -62, 44, 26, 0.2))
    p.mass_paint(c, 30, 232, 0.35, 0.3)
    clipped(p, body, [E(128, 180, 46, 56, p.shade('#a8b0f0', 0.3, 0.1))] +
            [P(smooth([(x - 6, y), (x, y + 6), (x + 6, y)], False).replace('Z', ''), 'none') for x, y in ()])
    for row, y in enumerate((146, 166, 186, 206)):
        for x in range(100 + (row % 2) * 10, 160, 20):
            p.line('body', smooth([(x - 6, y), (x, y + 5), (x + 6, y)], False), '#5a5ab8', 3, 0.8)
    p.sparkle(128, 178, 7, '#fff6c0', 'body')
    p.path('wing', smooth([(70, 120), (56, 160), (62, 206), (80, 220), (86, 170)], True, 0.9), p.shade('#2e3290'), ink(c), 4)
    p.path('wing', smooth([(186, 120), (200, 160), (194, 206), (176, 220), (170, 170)], True, 0.9), p.shade('#2e3290'), ink(c), 4)
    for cx in (106, 150):
        p.circle('head', cx, 96, 27, p.rad([(0, '#e8ecff'), (1, '#aab2f0')]), '#5a5ab8', 3)
        p.eye(cx, 96, 15, iris='#ffc21a', glow='#ffe86a')
    p.path('head', smooth([(120, 106), (136, 106), (128, 128)], True, 0.5), p.shade('#e8b030'), ink('#e8b030'), 3)
    for x, y, r in ((40, 40, 6), (228, 130, 5), (28, 150, 4.5), (214, 196, 5), (60, 96, 3.5)):
        p.sparkle(x, y, r * 1.5, '#fff6c0')


@bird
def storm_bird(p):
    c = '#3e5c92'
    p.aura(128, 120, 124, '#6ad0ff', 0.5)
    raised_wing(p, 'far', 124, 136, -160, -96, 6, [96, 112, 118, 112, 100, 86], 28, ['#2a4070', '#32487a'], '#2e4676')
    p.feathers('tail', 86, 166, [160, 172], [104, 96], 18, ['#2e4a80'], tip=0.15)
    p.feathers('far', 168, 92, [196, 206], [56, 44], 12, ['#7ae8ff'], outline='#2a5a8a', tip=0.15)
    body = p.mass(pts=egg_body(128, 158, 62, 36, -20, 0.4))
    p.mass(d=smooth([(160, 142), (172, 112)], False), stroke_w=30)
    p.mass(pts=ellipse_pts(178, 102, 24, 22))
    p.mass_paint(c, 76, 196, 0.35, 0.3)
    clipped(p, body, [P(smooth([(110, 170), (170, 140), (200, 160), (150, 196)]), '#e8f4ff', 0.85)])
    raised_wing(p, 'wing', 138, 144, -150, -76, 7, [108, 124, 132, 128, 118, 104, 88], 26, ['#4a6aa8', '#5478b8'], '#4866a6', cov_len=56)
    for pts in ([(120, 60), (110, 78), (124, 80), (112, 102)], [(156, 48), (146, 68), (160, 70), (150, 94)]):
        p.line('wing', poly(pts, False), '#2a4a8a', 7)
        p.line('wing', poly(pts, False), '#aef6ff', 3.5)
    # wind curls
    for d in (smooth([(14, 120), (40, 110), (56, 124), (44, 138), (34, 128)], False),
              smooth([(206, 150), (232, 146), (244, 160), (232, 170), (224, 160)], False),
              smooth([(20, 184), (52, 176), (70, 186)], False)):
        p.line('front', d, '#bff4ff', 4, 0.85)
    p.highlight(172, 90, 9, 5, -20, 0.5, layer='head')
    beak(p, 198, 104, 20, 12, 'cone', '#e8ecf4')
    p.eye(184, 98, 6, iris='#7af0ff', glow='#aef6ff')
    # standing on a storm cloud
    for x, y, r in ((58, 222, 22), (88, 210, 28), (124, 206, 30), (160, 212, 26), (190, 222, 20), (124, 228, 22)):
        p.circle('front', x, y, r + 3, '#6a7a98')
    for x, y, r in ((58, 222, 22), (88, 210, 28), (124, 206, 30), (160, 212, 26), (190, 222, 20), (124, 228, 22)):
        p.circle('front', x, y, r, p.lin([(0, '#f4f8ff'), (1, '#b8c4dc')]))
    p.path('front', poly([(40, 236), (210, 236), (210, 244), (40, 244)]), 'none')
    p.line('front', poly([(70, 230), (190, 230)], False), '#b8c4dc', 12)
    p.shard('front', bolt(138, 226, 0.5), '#ffe14a', 2.5)


@bird
def frost_bird(p):
    c = '#a6def6'
    oc = '#3a6a9a'
    p.aura(128, 128, 124, '#c8f4ff', 0.7)
    p.shadow(132, 50)
    p.leg((124, 178), (122, 206), (118, 237), '#8ac0e8', 6)
    p.leg((146, 178), (148, 206), (152, 237), '#8ac0e8', 6)
    # tail of ice shards
    for a, ln, w in ((146, 130, 26), (158, 138, 24), (170, 124, 22), (134, 110, 22), (182, 100, 20)):
        pts = [(96, 160), (96 + ln * 0.55 * math.cos(math.radians(a - 6)), 160 + ln * 0.55 * math.sin(math.radians(a - 6))),
               (96 + ln * math.cos(math.radians(a)), 160 + ln * math.sin(math.radians(a))),
               (96 + ln * 0.6 * math.cos(math.radians(a + 7)), 160 + ln * 0.6 * math.sin(math.radians(a + 7)))]
        p.shard('tail', pts, '#c8f0ff', 3, oc, p.lin([(0, '#ffffff'), (0.5, '#b8ecff'), (1, '#6ac8f0')], 1, 0, 0, 1))
        p.line('tail', poly([pts[0], pts[2]], False), '#ffffff', 2, 0.7)
    # ice crown
    for pts in ([(172, 72), (150, 22), (184, 66)], [(180, 70), (176, 14), (192, 66)], [(186, 72), (204, 30), (196, 74)]):
        p.shard('far', pts, '#d8f6ff', 3, oc, p.lin([(0, '#ffffff'), (1, '#7ad0f4')]))
    body = p.mass(pts=egg_body(132, 146, 56, 40, -26, 0.35))
    p.mass(d=smooth([(160, 126), (174, 96)], False), stroke_w=30)
    p.mass(pts=ellipse_pts(178, 86, 24, 23))
    p.mass_paint(c, 60, 190, 0.55, 0.25, outline=oc)
    clipped(p, body, [E(160, 172, 40, 26, '#ffffff', 0.6)])
    p.folded_wing(152, 136, 92, 40, -30, '#7cc4ec', scallops=3, tip_c='#ffffff')
    p.highlight(170, 74, 10, 6, -20, 0.7, layer='head')
    beak(p, 198, 90, 20, 12, 'cone', '#e8f6ff')
    p.eye(186, 82, 6, iris='#3a7aff', glow='#ffffff')
    for x, y, r in ((34, 60, 11), (228, 120, 9), (214, 200, 8), (60, 120, 7), (120, 40, 7)):
        snowflake(p, x, y, r, '#ffffff')
        snowflake(p, x, y, r * 0.9, '#7ac8f0', op=0.5)


@bird
def crystal_bird(p):
    oc = '#3a1670'
    p.aura(128, 120, 124, '#e8a0ff', 0.55)
    p.shadow(128, 70)
    p.line('legs', poly([(118, 186), (114, 222)], False), '#6a4a10', 9)
    p.line('legs', poly([(118, 186), (114, 222)], False), '#ffd24a', 5)
    p.line('legs', poly([(146, 186), (150, 222)], False), '#6a4a10', 9)
    p.line('legs', poly([(146, 186), (150, 222)], False), '#ffd24a', 5)
    cols = ['#f070ff', '#b04ae8', '#7a3ae0', '#58d8f8', '#c8a0ff', '#e050c8']

    def gem(layer, pts, center, shift=0):
        n = len(pts)
        for i in range(n):
            cc = cols[(i + shift) % len(cols)]
            tri = [center, pts[i], pts[(i + 1) % n]]
            p.path(layer, poly(tri), p.lin([(0, lighten(cc, 0.35)), (1, cc)]), None)
            p.line(layer, poly(tri), '#ffffff', 1.2, 0.5)
        p.path(layer, poly(pts), 'none', oc, 4.5)

    # wings raised: crystal blades
    for i, (a, ln) in enumerate(((-150, 110), (-132, 124), (-114, 120), (-96, 100))):
        base = (124, 136)
        tip = (base[0] + ln * math.cos(math.radians(a)), base[1] + ln * math.sin(math.radians(a)))
        l = (base[0] + ln * 0.5 * math.cos(math.radians(a - 9)), base[1] + ln * 0.5 * math.sin(math.radians(a - 9)))
        r = (base[0] + ln * 0.55 * math.cos(math.radians(a + 9)), base[1] + ln * 0.55 * math.sin(math.radians(a + 9)))
        gem('far', [base, l, tip, r], ((base[0] + tip[0]) / 2, (base[1] + tip[1]) / 2), i)
    for i, (a, ln) in enumerate(((150, 90), (164, 100), (178, 84))):
        base = (86, 166)
        tip = (base[0] + ln * math.cos(math.radians(a)), base[1] + ln * math.sin(math.radians(a)))
        l = (base[0] + ln * 0.5 * math.cos(math.radians(a - 10)), base[1] + ln * 0.5 * math.sin(math.radians(a - 10)))
        r = (base[0] + ln * 0.5 * math.cos(math.radians(a + 10)), base[1] + ln * 0.5 * math.sin(math.radians(a + 10)))
        gem('tail', [base, l, tip, r], ((base[0] + tip[0]) / 2, (base[1] + tip[1]) / 2), i + 2)
    body = [(76, 160), (98, 128), (146, 118), (178, 132), (186, 160), (164, 192), (118, 198), (86, 186)]
    gem('body', body, (134, 160))
    for pts in ([(170, 76), (160, 30), (182, 70)], [(180, 72), (190, 24), (192, 74)]):
        gem('far', pts, ((pts[0][0] + pts[1][0] + pts[2][0]) / 3, (pts[0][1] + pts[1][1] + pts[2][1]) / 3), 3)
    head = [(158, 96), (170, 74), (194, 72), (206, 92), (196, 112), (172, 116)]
    p.line('body', poly([(150, 130), (176, 104)], False), oc, 30)
    p.line('body', poly([(150, 130), (176, 104)], False), '#c070f0', 22)
    gem('head', head, (182, 94), 1)
    p.shard('head', [(204, 86), (230, 96), (204, 102)], '#ffe070', 3, '#8a5a10')
    p.shard('wing', [(128, 140), (170, 146), (150, 172), (102, 176)], '#9a5af0', 3.5, oc,
            p.lin([(0, '#f0c8ff'), (1, '#8a4ae8')]))
    p.line('wing', poly([(128, 140), (150, 172)], False), '#ffffff', 1.5, 0.6)
    p.eye(186, 90, 6, iris='#58e8ff', glow='#ffffff')
    # crystal cluster underfoot
    for x, h, w, cc in ((96, 30, 22, '#b04ae8'), (118, 22, 20, '#58d8f8'), (140, 34, 24, '#f070ff'), (162, 24, 18, '#7a3ae0')):
        p.shard('front', [(x - w / 2, 240), (x - w / 2, 240 - h * 0.6), (x, 240 - h), (x + w / 2, 240 - h * 0.6), (x + w / 2, 240)],
                cc, 3.5, oc, p.lin([(0, lighten(cc, 0.5)), (1, cc)], 0, 0, 1, 1))
    sparks(p, [(42, 70, 6), (224, 140, 5), (60, 214, 4), (214, 40, 5)], '#ffffff', '#f0a0ff')


@bird
def ember_bird(p):
    c = '#4a3032'
    p.aura(128, 130, 124, '#ff7a2a', 0.55)
    p.shadow(128, 56, op=0.3)
    p.leg((118, 194), None, (114, 237), '#3a2a2a', 7)
    p.leg((144, 194), None, (148, 237), '#3a2a2a', 7)
    for x, y, h, w, lean in ((70, 200, 100, 40, -0.55), (84, 196, 120, 44, -0.4), (100, 190, 90, 36, -0.25)):
        pts = rot(flame_pts(x, y, h, w, lean), -50, x, y)
        p.path('tail', smooth(pts, True, 0.9), p.lin([(0, '#d42a1e'), (0.5, '#ff7a1a'), (1, '#ffe14a')], 1, 0, 0, 1), '#7a1a10', 3)
    flame(p, 'far', 170, 78, 54, 26, -0.35)
    flame(p, 'far', 182, 76, 44, 22, -0.2)
    body = p.mass(pts=egg_body(128, 154, 64, 46, -18, 0.3))
    p.mass(d=smooth([(160, 132), (174, 104)], False), stroke_w=32)
    p.mass(pts=ellipse_pts(178, 94, 27, 26))
    p.mass_paint(c, 66, 200, 0.2, 0.2, outline='#1e1214',
                 stops=[(0, '#5a4044'), (0.55, '#3a282c'), (1, '#8a2a1a')])
    cracks = [smooth([(90, 150), (110, 160), (118, 178), (136, 184)], False), smooth([(110, 160), (128, 150), (150, 160)], False),
              smooth([(150, 172), (166, 166), (180, 176)], False), smooth([(160, 120), (170, 134), (186, 130)], False)]
    for d in cracks:
        p.line('body', d, '#ff5a1a', 6, 0.7)
        p.line('body', d, '#ffe14a', 2.5)
    clipped(p, body, [E(150, 200, 50, 22, '#ff7a2a', 0.55)])
    p.folded_wing(150, 142, 92, 44, -22, '#3a2628', scallops=4, tip_c='#ff6a1a')
    p.highlight(170, 82, 10, 6, -20, 0.3, layer='head')
    beak(p, 200, 98, 22, 15, 'cone', '#ffb23a')
    p.eye(186, 90, 6.5, iris='#ffe14a', glow='#ffb23a')
    sparks(p, [(40, 60, 4), (62, 30, 3), (220, 60, 4), (230, 150, 3), (120, 40, 3.5), (30, 130, 3)], '#fff2a0', '#ff8a2a')


@bird
def golden_griffin(p):
    c = '#e0a02a'
    for a in range(0, 360, 30):
        pts = [(128 + 80 * math.cos(math.radians(a - 6)), 120 + 80 * math.sin(math.radians(a - 6))),
               (128 + 124 * math.cos(math.radians(a)), 120 + 124 * math.sin(math.radians(a))),
               (128 + 80 * math.cos(math.radians(a + 6)), 120 + 80 * math.sin(math.radians(a + 6)))]
        p.path('aura', poly(pts), '#ffd24a', None, 0, 0.35)
    p.aura(128, 120, 110, '#ffe07a', 0.6)
    p.shadow(126, 70)
    # lion tail with a tuft
    d = smooth([(70, 196), (40, 190), (26, 160), (36, 126)], False)
    p.line('tail', d, ink(c), 16)
    p.line('tail', d, c, 9)
    p.blob('tail', leaf_pts(40, 136, -70, 34, 22, 0.6), '#9a5a1a', 3.5)
    raised_wing(p, 'far', 112, 138, -168, -104, 7, [90, 108, 118, 120, 116, 106, 92], 26, ['#f0c24a', '#f8d86a'], '#e8b03a')
    # haunch and paws
    p.leg((100, 206), None, (96, 236), '#b87a20', 10, toes=False)
    p.ellipse('legs', 100, 234, 16, 8, p.shade(c), stroke=ink(c), sw=4)
    body = p.mass(pts=egg_body(122, 178, 72, 46, -12, 0.2))
    p.mass(d=smooth([(156, 150), (170, 112)], False), stroke_w=40)
    p.mass(pts=ellipse_pts(176, 96, 32, 30))
    p.mass_paint(c, 60, 224, 0.4, 0.25)
    overlay(p, smooth([(146, 130), (150, 80), (176, 62), (206, 80), (204, 112), (184, 134), (168, 160), (160, 140)]), '#fff0c0', 'body', 0.2, 0.15)
    p.feathers('body', 160, 126, [100, 120, 140], 36, 18, ['#fff0c0'], sw=3, outline=ink(c), tip=0.2)
    p.feathers('far', 160, 74, [-150, -132], [40, 32], 16, ['#fff0c0'], outline=ink(c), tip=0.2)
    raised_wing(p, 'wing', 128, 144, -158, -100, 7, [96, 112, 124, 128, 122, 110, 96], 24, ['#f4cc52', '#ffe07a'], '#f0bc3a', cov_len=50)
    for x in (150, 172):
        p.line('front', poly([(x, 206), (x + 2, 232)], False), '#8a5a10', 11)
        p.line('front', poly([(x, 206), (x + 2, 232)], False), '#ffd24a', 7)
        for dx in (-8, 2, 12):
            p.line('front', smooth([(x + 2, 232), (x + 2 + dx, 238), (x + 4 + dx, 241)], False), '#3a2a1a', 5)
    beak(p, 198, 96, 30, 32, 'hook', '#ffb21a', lower=darken('#ffb21a', 0.3))
    p.highlight(170, 82, 12, 7, -20, 0.5, layer='head')
    p.eye(184, 90, 7, iris='#ff8a1a', glow='#fff0a0')
    sparks(p, [(226, 36, 5), (30, 60, 4), (236, 190, 4)])


@bird
def thunder_eagle(p):
    c = '#283a8a'
    p.aura(128, 112, 126, '#9a7aff', 0.6)
    p.shadow(132, 60)
    raised_wing(p, 'far', 150, 126, -110, -34, 7, [90, 110, 122, 124, 118, 106, 88], 28, ['#1e2a6a', '#24307a'], '#22307a')
    p.feathers('tail', 114, 196, [110, 124, 138, 152], 58, 24, ['#24307a', '#2e3a8a'])
    for x in (124, 150):
        p.line('legs', poly([(x, 200), (x, 230)], False), '#7a5a10', 12)
        p.line('legs', poly([(x, 200), (x, 230)], False), '#ffcc2a', 8)
        for dx in (-10, 0, 10):
            p.line('legs', smooth([(x, 230), (x + dx, 236), (x + dx + 2, 240)], False), '#1a1a2a', 5)
    body = p.mass(pts=egg_body(136, 162, 62, 44, -70, 0.3))
    p.mass(pts=ellipse_pts(164, 94, 32, 30))
    p.mass_paint(c, 60, 216, 0.35, 0.3)
    overlay(p, smooth([(134, 98), (150, 66), (184, 66), (196, 96), (184, 122), (160, 136), (140, 124)]), '#f6f4ff', 'body', 0.1, 0.2)
    raised_wing(p, 'wing', 128, 130, -176, -100, 8, [104, 124, 138, 144, 140, 130, 114, 96], 28, ['#3446a6', '#3e52b6'], '#3446a6')
    p.shard('wing', bolt(52, 40, 1.1, 20), '#ffe14a', 3, '#8a5a00', p.lin([(0, '#fffbd0'), (1, '#ffc21a')]))
    p.shard('wing', bolt(104, 22, 0.9, 6), '#ffe14a', 3, '#8a5a00', p.lin([(0, '#fffbd0'), (1, '#ffc21a')]))
    p.shard('front', bolt(208, 150, 1.3, 8), '#ffe14a', 3, '#8a5a00', p.lin([(0, '#fffbd0'), (1, '#ffc21a')]))
    beak(p, 188, 96, 30, 30, 'hook', '#ffc21a', lower=darken('#ffc21a', 0.3))
    p.line('head', smooth([(160, 82), (178, 80), (190, 86)], False), '#3a3a6a', 5)
    p.eye(176, 90, 6.5, iris='#ffe14a', glow='#fff6a0')
    sparks(p, [(230, 60, 5), (26, 150, 4), (220, 226, 4), (40, 226, 3.5)], '#ffffff', '#c8b0ff')


@bird
def phoenix(p):
    c = '#f04a1a'
    p.aura(128, 118, 128, '#ffb02a', 0.75)
    p.circle('aura', 128, 112, 100, 'none', '#ffd86a', 3, 0.5)
    p.shadow(128, 56, op=0.25)
    # long flame-tipped tail plumes
    for d, w in ((smooth([(100, 170), (60, 200), (26, 206), (12, 186)], False), 12),
                 (smooth([(104, 176), (76, 220), (44, 236), (28, 226)], False), 11),
                 (smooth([(96, 164), (54, 170), (24, 150), (20, 128)], False), 10)):
        p.line('tail', d, '#8a1a0a', w + 7)
        p.line('tail', d, p.lin([(0, '#ffd24a'), (1, '#e8321a')], 1, 0, 0, 0), w)
    for x, y, a in ((12, 186, -60), (28, 226, -40), (20, 128, -90)):
        pts = rot(flame_pts(x, y + 10, 40, 22, 0.1), a + 90, x, y)
        p.path('tail', smooth(pts, True, 0.9), p.lin([(0, '#ffe14a'), (1, '#ff5a1a')]), '#8a1a0a', 3)
    raised_wing(p, 'far', 130, 134, -160, -70, 8, [96, 118, 130, 134, 128, 116, 100, 80], 26, ['#e8321a', '#f25a1a'], '#d4281a',
                outline='#7a1a0a')
    p.leg((120, 192), None, (116, 237), '#ffb23a', 6)
    p.leg((142, 192), None, (146, 237), '#ffb23a', 6)
    flame(p, 'far', 168, 86, 60, 26, -0.3, c3='#e8321a')
    flame(p, 'far', 182, 84, 48, 22, -0.1, c3='#e8321a')
    body = p.mass(pts=egg_body(130, 156, 54, 40, -30, 0.35))
    p.mass(d=smooth([(156, 136), (170, 108)], False), stroke_w=30)
    p.mass(pts=ellipse_pts(176, 98, 25, 24))
    p.mass_paint(c, 72, 196, 0.3, 0.25, outline='#7a1a0a', stops=[(0, '#ffe14a'), (0.35, '#ff9a1a'), (1, '#d4281a')])
    raised_wing(p, 'wing', 138, 136, -168, -104, 8, [96, 116, 128, 134, 132, 122, 106, 88], 24,
                ['#ff7a1a', '#ffa42a'], '#ffc23a', cov_len=46, outline='#8a2a0a')
    p.highlight(168, 86, 10, 6, -20, 0.5, layer='head')
    beak(p, 196, 100, 22, 16, 'hook', '#ffe14a', lower='#e8a01a')
    p.eye(184, 94, 6.5, iris='#fff6a0', glow='#ffffff')
    sparks(p, [(236, 70, 5), (226, 140, 4), (32, 40, 4), (70, 14, 3.5), (200, 20, 4), (236, 210, 3.5)], '#fffbd0', '#ffd24a')

def main():
    os.makedirs(OUT, exist_ok=True)
    for i, fn in enumerate(BIRDS):
        p = Pic(256, 256, fn.__name__)
        fn(p)
        with open(os.path.join(OUT, 'bird%02d.svg' % i), 'w') as fh:
            fh.write('<!-- Plumora bird %02d: %s -->\n' % (i, fn.__name__.replace('_', ' ')))
            fh.write(p.svg())
    print('%d birds written to %s' % (len(BIRDS), OUT))


if __name__ == '__main__':
    main()
