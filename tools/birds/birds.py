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
