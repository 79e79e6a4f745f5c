#!/usr/bin/env python3
"""Writes the pictures of the reward screens and the shop into assets/sprites/rewards/.

    python3 tools/sprites/make_rewards.py

The wheel's geometry is computed here: slot i is centred 45 * i degrees clockwise from the top, so the
wheel turned 45 * i degrees counter-clockwise brings slot i under the pointer. Change a picture here,
not in the output.
"""
import math
import os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "sprites", "rewards")
INK = "#1a0f2e"
SHADOW = '<filter id="shadow" x="-15%" y="-15%" width="130%" height="135%"><feDropShadow dx="0" dy="7" stdDeviation="5" flood-color="#0b0618" flood-opacity="0.5"/></filter>'


def write(name, width, height, body, slice_=None, defs=""):
    extra = f' data-slice="{slice_}"' if slice_ else ""
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {width} {height}"{extra}>\n'
           f'  <defs>{defs}</defs>\n{body}\n</svg>\n')
    with open(os.path.join(OUT, name + ".svg"), "w") as f:
        f.write(svg)


def point(cx, cy, r, deg):
    a = math.radians(deg)
    return cx + r * math.cos(a), cy + r * math.sin(a)


def f(v):
    return f"{v:.1f}"


def wheel():
    size, c, r = 880, 440, 372
    colours = [("#ff6fb8", "#d92a82"), ("#7d5ce8", "#4b2fb0"), ("#2fd6ff", "#0b8fc9"), ("#ffb347", "#f08c14")]
    defs = SHADOW + "".join(
        f'<radialGradient id="w{i}" cx="0.5" cy="0.5" r="0.5" gradientUnits="objectBoundingBox">'
        f'<stop offset="0.25" stop-color="{light}"/><stop offset="1" stop-color="{dark}"/></radialGradient>'
        for i, (light, dark) in enumerate(colours))
    defs += ('<linearGradient id="rim" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fff09a"/>'
             '<stop offset="0.5" stop-color="#ffc83d"/><stop offset="1" stop-color="#f08c14"/></linearGradient>'
             '<radialGradient id="hub" cx="0.4" cy="0.35" r="0.7"><stop offset="0" stop-color="#fff3b0"/>'
             '<stop offset="1" stop-color="#f0a020"/></radialGradient>')
    parts = [f'  <circle cx="{c}" cy="{c + 10}" r="{r + 58}" fill="#0b0618" fill-opacity="0.5"/>',
             f'  <circle cx="{c}" cy="{c}" r="{r + 52}" fill="url(#rim)" stroke="{INK}" stroke-width="10"/>',
             f'  <circle cx="{c}" cy="{c}" r="{r + 6}" fill="{INK}"/>']
    for i in range(8):
        a0, a1 = -112.5 + 45 * i, -67.5 + 45 * i
        x0, y0 = point(c, c, r, a0)
        x1, y1 = point(c, c, r, a1)
        parts.append(f'  <path d="M{c} {c} L{f(x0)} {f(y0)} A{r} {r} 0 0 1 {f(x1)} {f(y1)} Z" fill="url(#w{i % 4})" '
                     f'stroke="{INK}" stroke-width="6" stroke-linejoin="round"/>')
        # a soft gloss along the outer edge of each slot
        gx0, gy0 = point(c, c, r - 26, a0 + 6)
        gx1, gy1 = point(c, c, r - 26, a1 - 6)
        parts.append(f'  <path d="M{f(gx0)} {f(gy0)} A{r - 26} {r - 26} 0 0 1 {f(gx1)} {f(gy1)}" fill="none" '
                     f'stroke="#ffffff" stroke-opacity="0.35" stroke-width="10" stroke-linecap="round"/>')
    for k in range(16):
        bx, by = point(c, c, r + 28, -90 + 22.5 * k)
        lit = "#fffbe0" if k % 2 == 0 else "#ff8cc6"
        parts.append(f'  <circle cx="{f(bx)}" cy="{f(by)}" r="12" fill="{lit}" stroke="{INK}" stroke-width="4"/>')
    parts.append(f'  <circle cx="{c}" cy="{c}" r="96" fill="{INK}" fill-opacity="0.45"/>')
    parts.append(f'  <circle cx="{c}" cy="{c - 4}" r="86" fill="url(#hub)" stroke="{INK}" stroke-width="8"/>')
    star = " ".join(f"{f(x)} {f(y)}" for x, y in (point(c, c - 4, 46 if j % 2 == 0 else 20, -90 + 36 * j) for j in range(10)))
    parts.append(f'  <path d="M{star} Z" fill="#ff5fae" stroke="{INK}" stroke-width="6" stroke-linejoin="round"/>')
    parts.append(f'  <path d="M{c - 58} {c - 30} A66 66 0 0 1 {c - 20} {c - 70}" fill="none" stroke="#ffffff" stroke-opacity="0.7" stroke-width="8" stroke-linecap="round"/>')
    write("wheel_disc", size, size, "\n".join(parts), defs=defs)


def pointer():
    defs = SHADOW + ('<linearGradient id="p" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ff8cc6"/>'
                     '<stop offset="1" stop-color="#d92a82"/></linearGradient>')
    body = f'''  <g filter="url(#shadow)">
    <path d="M70 176 L18 70 A56 56 0 1 1 122 70 Z" fill="url(#p)" stroke="{INK}" stroke-width="8" stroke-linejoin="round"/>
  </g>
  <circle cx="70" cy="52" r="24" fill="#ffc83d" stroke="{INK}" stroke-width="6"/>
  <path d="M34 34 A40 40 0 0 1 66 12" fill="none" stroke="#ffffff" stroke-opacity="0.7" stroke-width="7" stroke-linecap="round"/>'''
    write("wheel_pointer", 140, 190, body, defs=defs)


def glow(name, colour, size=1000):
    defs = (f'<radialGradient id="g" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="{colour}" stop-opacity="0.75"/>'
            f'<stop offset="0.45" stop-color="{colour}" stop-opacity="0.3"/><stop offset="1" stop-color="{colour}" stop-opacity="0"/></radialGradient>')
    h = size / 2
    write(name, size, size, f'  <circle cx="{h}" cy="{h}" r="{h}" fill="url(#g)"/>', defs=defs)


def rays():
    size, c = 760, 380
    defs = ('<radialGradient id="fade" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#fff09a" stop-opacity="0.9"/>'
            '<stop offset="0.6" stop-color="#ffc83d" stop-opacity="0.35"/><stop offset="1" stop-color="#ffc83d" stop-opacity="0"/></radialGradient>')
    parts = []
    for k in range(12):
        a0, a1 = -90 + 30 * k - 7, -90 + 30 * k + 7
        x0, y0 = point(c, c, c, a0)
        x1, y1 = point(c, c, c, a1)
        parts.append(f'M{c} {c} L{f(x0)} {f(y0)} L{f(x1)} {f(y1)} Z')
    body = (f'  <circle cx="{c}" cy="{c}" r="{c}" fill="url(#fade)" fill-opacity="0.6"/>\n'
            f'  <path d="{" ".join(parts)}" fill="url(#fade)"/>')
    write("reward_rays", size, size, body, defs=defs)


def gift(name, lit):
    box = ("#b48cff", "#6a3fd0", "#9a6cff", "#ffc83d", "#fff09a") if lit else ("#8a7ab8", "#4a3d7a", "#6e5fa0", "#b8a36a", "#d8cfa0")
    lid_y = 38 if lit else 52
    defs = SHADOW + f'<linearGradient id="box" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{box[0]}"/><stop offset="1" stop-color="{box[1]}"/></linearGradient>'
    sparkle = ""
    if lit:
        sparkle = ''.join(
            f'<path d="M{x} {y - s} L{x + s * 0.3} {y - s * 0.3} L{x + s} {y} L{x + s * 0.3} {y + s * 0.3} L{x} {y + s} L{x - s * 0.3} {y + s * 0.3} L{x - s} {y} L{x - s * 0.3} {y - s * 0.3} Z" fill="#fffbe0" stroke="{INK}" stroke-width="3" stroke-linejoin="round"/>'
            for x, y, s in ((30, 30, 14), (152, 44, 11), (160, 120, 9)))
    body = f'''  <g filter="url(#shadow)" stroke="{INK}" stroke-width="7" stroke-linejoin="round">
    <rect x="30" y="84" width="120" height="80" rx="12" fill="url(#box)"/>
    <rect x="78" y="84" width="24" height="80" fill="{box[3]}"/>
  </g>
  <g stroke="{INK}" stroke-width="7" stroke-linejoin="round">
    <path d="M90 {lid_y} C72 {lid_y - 34} 40 {lid_y - 30} 48 {lid_y - 10} C54 {lid_y + 2} 80 {lid_y + 2} 90 {lid_y} C100 {lid_y + 2} 126 {lid_y + 2} 132 {lid_y - 10} C140 {lid_y - 30} 108 {lid_y - 34} 90 {lid_y} Z" fill="{box[3]}"/>
    <rect x="20" y="{lid_y}" width="140" height="38" rx="10" fill="{box[2]}"/>
    <rect x="77" y="{lid_y}" width="26" height="38" fill="{box[4]}"/>
  </g>
  <rect x="30" y="{lid_y + 7}" width="40" height="9" rx="4.5" fill="#ffffff" fill-opacity="0.5"/>
  {sparkle}'''
    write(name, 180, 180, body, defs=defs)


def panel(name, top, bottom, rim, extra="", size=(220, 260), radius=40):
    w, h = size
    defs = SHADOW + (f'<linearGradient id="body" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{top}"/>'
                     f'<stop offset="1" stop-color="{bottom}"/></linearGradient>')
    body = f'''  <rect x="8" y="6" width="{w - 16}" height="{h - 18}" rx="{radius}" fill="url(#body)" stroke="{INK}" stroke-width="6" filter="url(#shadow)"/>
  <rect x="22" y="16" width="{w - 44}" height="22" rx="11" fill="#ffffff" fill-opacity="0.28"/>
  <rect x="15" y="13" width="{w - 30}" height="{h - 32}" rx="{radius - 7}" fill="none" stroke="{rim}" stroke-opacity="0.5" stroke-width="3"/>
{extra}'''
    write(name, w, h, body, slice_="56", defs=defs)


def cover():
    w, h = 220, 260
    body = f'  <rect x="8" y="6" width="{w - 16}" height="{h - 18}" rx="40" fill="#0b0618" fill-opacity="0.62" stroke="{INK}" stroke-width="6"/>'
    write("daily_claimed", w, h, body, slice_="56")


def check():
    defs = SHADOW + '<linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#6ef58c"/><stop offset="1" stop-color="#22a04a"/></linearGradient>'
    body = f'''  <circle cx="60" cy="60" r="50" fill="url(#g)" stroke="{INK}" stroke-width="7" filter="url(#shadow)"/>
  <path d="M34 62 L52 80 L88 42" fill="none" stroke="#ffffff" stroke-width="14" stroke-linecap="round" stroke-linejoin="round"/>
  <path d="M30 40 A36 36 0 0 1 56 20" fill="none" stroke="#ffffff" stroke-opacity="0.6" stroke-width="6" stroke-linecap="round"/>'''
    write("icon_check", 120, 120, body, defs=defs)


def coin(cx, cy, r):
    return (f'<ellipse cx="{cx}" cy="{cy + r * 0.16}" rx="{r}" ry="{r * 0.95}" fill="#a35a08" stroke="{INK}" stroke-width="4"/>'
            f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="url(#rim)" stroke="{INK}" stroke-width="4"/>'
            f'<circle cx="{cx}" cy="{cy}" r="{r * 0.72}" fill="url(#face)" stroke="#c2700f" stroke-width="2.5"/>'
            f'<path d="M{cx - r * 0.5} {cy - r * 0.2} A{r * 0.66} {r * 0.66} 0 0 1 {cx - r * 0.05} {cy - r * 0.6}" fill="none" stroke="#ffffff" stroke-width="3.5" stroke-linecap="round" stroke-opacity="0.8"/>')


def coin_pile():
    defs = ('<linearGradient id="rim" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffe27a"/><stop offset="1" stop-color="#d9801a"/></linearGradient>'
            '<radialGradient id="face" cx="0.4" cy="0.35" r="0.7"><stop offset="0" stop-color="#fff3b0"/><stop offset="0.6" stop-color="#ffc83d"/><stop offset="1" stop-color="#f0a020"/></radialGradient>')
    coins = [(60, 112, 34), (140, 112, 34), (100, 108, 36), (78, 76, 32), (124, 78, 32), (100, 46, 32)]
    body = "  " + "".join(coin(*c) for c in coins)
    write("coin_pile", 200, 160, body, defs=defs)


def dot(name, fill, ring, size=44):
    h = size / 2
    body = (f'  <circle cx="{h}" cy="{h + 2}" r="{h - 4}" fill="#0b0618" fill-opacity="0.45"/>'
            f'<circle cx="{h}" cy="{h}" r="{h - 5}" fill="{fill}" stroke="{INK}" stroke-width="4"/>'
            f'<circle cx="{h - 5}" cy="{h - 6}" r="{h / 4}" fill="#ffffff" fill-opacity="{ring}"/>')
    write(name, size, size, body)


def eye():
    defs = SHADOW
    body = f'''  <circle cx="40" cy="40" r="34" fill="#2fd6ff" stroke="{INK}" stroke-width="6" filter="url(#shadow)"/>
  <path d="M14 40 C24 24 56 24 66 40 C56 56 24 56 14 40 Z" fill="#ffffff" stroke="{INK}" stroke-width="4" stroke-linejoin="round"/>
  <circle cx="40" cy="40" r="10" fill="{INK}"/>
  <circle cx="36" cy="36" r="3.5" fill="#ffffff"/>'''
    write("shop_viewing", 80, 80, body, defs=defs)


def floor():
    defs = ('<radialGradient id="spot" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#ff8cc6" stop-opacity="0.55"/>'
            '<stop offset="0.6" stop-color="#b066ff" stop-opacity="0.25"/><stop offset="1" stop-color="#b066ff" stop-opacity="0"/></radialGradient>'
            '<linearGradient id="deck" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#3d2a86"/><stop offset="1" stop-color="#1f1440"/></linearGradient>')
    body = f'''  <ellipse cx="480" cy="150" rx="480" ry="110" fill="url(#spot)"/>
  <ellipse cx="480" cy="172" rx="430" ry="66" fill="#0b0618" fill-opacity="0.55"/>
  <ellipse cx="480" cy="160" rx="430" ry="66" fill="url(#deck)" stroke="{INK}" stroke-width="6"/>
  <ellipse cx="480" cy="152" rx="380" ry="46" fill="none" stroke="#b9a4ff" stroke-opacity="0.35" stroke-width="4"/>
  <ellipse cx="480" cy="146" rx="250" ry="24" fill="#ff8cc6" fill-opacity="0.25"/>'''
    write("shop_floor", 960, 260, body, defs=defs)


def milestone(name, done):
    fill = ("#fff09a", "#f08c14") if done else ("#3d2a86", "#1f1440")
    defs = SHADOW + f'<linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{fill[0]}"/><stop offset="1" stop-color="{fill[1]}"/></linearGradient>'
    inner = ('<path d="M36 62 L52 78 L86 42" fill="none" stroke="#ffffff" stroke-width="13" stroke-linecap="round" stroke-linejoin="round"/>'
             f'<path d="M36 62 L52 78 L86 42" fill="none" stroke="{INK}" stroke-width="4" stroke-linecap="round" stroke-linejoin="round" stroke-opacity="0.35"/>') if done else \
        '<circle cx="60" cy="60" r="38" fill="none" stroke="#b9a4ff" stroke-opacity="0.45" stroke-width="4" stroke-dasharray="8 7"/>'
    body = f'''  <circle cx="60" cy="60" r="50" fill="url(#g)" stroke="{INK}" stroke-width="7" filter="url(#shadow)"/>
  {inner}'''
    write(name, 120, 120, body, defs=defs)


def mystery():
    defs = SHADOW + ('<radialGradient id="disc" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#3d2a86"/>'
                     '<stop offset="1" stop-color="#120a26"/></radialGradient>')
    grooves = "".join(f'<circle cx="100" cy="100" r="{r}" fill="none" stroke="#b9a4ff" stroke-opacity="0.18" stroke-width="2"/>' for r in (50, 62, 74, 84))
    body = f'''  <circle cx="100" cy="100" r="92" fill="url(#disc)" stroke="{INK}" stroke-width="8" filter="url(#shadow)"/>
  {grooves}
  <circle cx="100" cy="100" r="40" fill="#ff5fae" stroke="{INK}" stroke-width="6"/>
  <path d="M86 88 C86 72 114 72 114 88 C114 98 101 99 101 110" fill="none" stroke="#ffffff" stroke-width="9" stroke-linecap="round"/>
  <circle cx="101" cy="122" r="5.5" fill="#ffffff"/>
  <path d="M40 70 A66 66 0 0 1 70 38" fill="none" stroke="#ffffff" stroke-opacity="0.5" stroke-width="7" stroke-linecap="round"/>'''
    write("icon_mystery", 200, 200, body, defs=defs)


def portrait_frame():
    defs = ('<linearGradient id="ring" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ff8cc6"/>'
            '<stop offset="1" stop-color="#7d5ce8"/></linearGradient>')
    body = f'''  <rect x="6" y="10" width="228" height="228" rx="44" fill="#0b0618" fill-opacity="0.5"/>
  <rect x="6" y="4" width="228" height="228" rx="44" fill="none" stroke="url(#ring)" stroke-width="14"/>
  <rect x="6" y="4" width="228" height="228" rx="44" fill="none" stroke="{INK}" stroke-width="4"/>
  <rect x="19" y="17" width="202" height="202" rx="32" fill="none" stroke="{INK}" stroke-width="4"/>'''
    write("portrait_frame", 240, 240, body, defs=defs)


def main():
    os.makedirs(OUT, exist_ok=True)
    wheel()
    pointer()
    glow("wheel_glow", "#ff5fae")
    glow("gift_glow", "#ffc83d", 300)
    rays()
    gift("gift_on", True)
    gift("gift_off", False)
    panel("daily_cell", "#3d2a86", "#2d1d5c", "#b9a4ff")
    panel("daily_cell_today", "#fff09a", "#ffc83d", "#ffffff")
    cover()
    check()
    coin_pile()
    panel("shop_tile", "#35247a", "#1f1450", "#b9a4ff", size=(280, 340))
    panel("shop_tile_equipped", "#ff8cc6", "#b23ee0", "#fff09a", size=(280, 340))
    eye()
    dot("page_dot_on", "#ff5fae", 0.7)
    dot("page_dot_off", "#2d1d5c", 0.25)
    floor()
    milestone("milestone_on", True)
    milestone("milestone_off", False)
    mystery()
    portrait_frame()


if __name__ == "__main__":
    main()
