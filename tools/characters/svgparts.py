"""Part pictures of the character rigs, as SVG text in the game's visual language (ink outlines, light tops)."""

INK = "#1a0f2e"


def hexrgb(h):
    h = h.lstrip('#')
    return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4))


def mix(a, b, t):
    ra, rb = hexrgb(a), hexrgb(b)
    return '#%02x%02x%02x' % tuple(round(x + (y - x) * t) for x, y in zip(ra, rb))


def light(c, t=0.35):
    return mix(c, '#ffffff', t)


def dark(c, t=0.3):
    return mix(c, '#1a0f2e', t)


def svg(w, h, body, defs=''):
    d = f'<defs>{defs}</defs>' if defs else ''
    return f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {w} {h}">{d}{body}</svg>\n'


def grad(gid, c, vertical=True, t=0.3):
    x2, y2 = ('0', '1') if vertical else ('1', '0')
    return (f'<linearGradient id="{gid}" x1="0" y1="0" x2="{x2}" y2="{y2}">'
            f'<stop offset="0" stop-color="{light(c, t)}"/><stop offset="0.55" stop-color="{c}"/>'
            f'<stop offset="1" stop-color="{dark(c, 0.22)}"/></linearGradient>')


def stroke(w=5):
    return f'stroke="{INK}" stroke-width="{w}" stroke-linejoin="round" stroke-linecap="round"'


# ---- body parts (each returns svg text, width, height, pivot fractions from lower-left) ----

def leg(pants, shoe, length=190, width=54, boots=False):
    w, h = width + 36, length + 24
    cx = w / 2
    top, sole = 10, length + 10
    shoe_h = 46 if boots else 34
    body = (f'<path d="M{cx - width / 2} {top} L{cx + width / 2} {top} L{cx + width / 2 - 4} {sole - shoe_h + 8} '
            f'L{cx - width / 2 + 4} {sole - shoe_h + 8} Z" fill="url(#p)" {stroke()}/>'
            f'<path d="M{cx - width / 2 + 10} {top + 8} L{cx - width / 2 + 12} {sole - shoe_h}" stroke="#ffffff" stroke-opacity="0.3" stroke-width="6" stroke-linecap="round"/>'
            f'<path d="M{cx - width / 2 - 8} {sole} C{cx - width / 2 - 10} {sole - shoe_h} {cx + width / 2 + 10} {sole - shoe_h} '
            f'{cx + width / 2 + 12} {sole} Z" fill="url(#s)" {stroke()}/>'
            f'<path d="M{cx - width / 2 - 6} {sole - 6} L{cx + width / 2 + 10} {sole - 6}" stroke="{light(shoe, 0.6)}" stroke-width="5" stroke-linecap="round"/>')
    return svg(w, h, body, grad('p', pants) + grad('s', shoe, t=0.4)), w, h, (0.5, 1 - top / h)


def torso(c, height=170, shoulder=150, waist=116, collar=None, detail='', belt=None):
    w, h = shoulder + 40, height + 30
    cx = w / 2
    y0, y1 = 14, 14 + height
    body = (f'<path d="M{cx - shoulder / 2} {y0 + 26} Q{cx - shoulder / 2} {y0} {cx - shoulder / 2 + 30} {y0} '
            f'L{cx + shoulder / 2 - 30} {y0} Q{cx + shoulder / 2} {y0} {cx + shoulder / 2} {y0 + 26} '
            f'L{cx + waist / 2} {y1} L{cx - waist / 2} {y1} Z" fill="url(#t)" {stroke()}/>'
            f'<path d="M{cx - shoulder / 2 + 14} {y0 + 22} Q{cx} {y0 + 10} {cx + shoulder / 2 - 14} {y0 + 22}" fill="none" stroke="#ffffff" stroke-opacity="0.35" stroke-width="6" stroke-linecap="round"/>')
    if collar:
        body += f'<path d="M{cx - 26} {y0 + 2} L{cx} {y0 + 34} L{cx + 26} {y0 + 2} Z" fill="{collar}" {stroke(4)}/>'
    if belt:
        body += f'<rect x="{cx - waist / 2 - 2}" y="{y1 - 22}" width="{waist + 4}" height="20" fill="{belt}" {stroke(4)}/>'
    body += detail.format(cx=cx, y0=y0, y1=y1)
    return svg(w, h, body, grad('t', c)), w, h, (0.5, 1 - y1 / h)


def arm_upper(c, length=80, width=40):
    w, h = width + 16, length + 30
    cx = w / 2
    body = (f'<rect x="{cx - width / 2}" y="6" width="{width}" height="{length + 14}" rx="{width / 2}" fill="url(#a)" {stroke()}/>'
            f'<path d="M{cx - width / 2 + 9} 20 L{cx - width / 2 + 9} {length - 4}" stroke="#ffffff" stroke-opacity="0.3" stroke-width="5" stroke-linecap="round"/>')
    return svg(w, h, body, grad('a', c, vertical=False)), w, h, (0.5, 1 - (6 + width / 2) / h)


def arm_lower(skin, length=75, width=32, cuff=None, glove=None):
    w, h = width + 40, length + 50
    cx = w / 2
    hand = glove or skin
    body = (f'<rect x="{cx - width / 2}" y="6" width="{width}" height="{length}" rx="{width / 2}" fill="url(#a)" {stroke()}/>')
    if cuff:
        body += f'<rect x="{cx - width / 2 - 3}" y="{length - 16}" width="{width + 6}" height="16" rx="6" fill="{cuff}" {stroke(4)}/>'
    body += (f'<circle cx="{cx}" cy="{length + 14}" r="{width / 2 + 5}" fill="{hand}" {stroke()}/>'
             f'<path d="M{cx - 8} {length + 6} Q{cx - 2} {length + 2} {cx + 4} {length + 8}" stroke="#ffffff" stroke-opacity="0.45" stroke-width="4" fill="none" stroke-linecap="round"/>')
    return svg(w, h, body, grad('a', skin, vertical=False)), w, h, (0.5, 1 - (6 + width / 2) / h)


def mic(body_c='#3a3550', head_c='#c9c3dc', ring='#ff5fae'):
    w, h = 44, 116
    body = (f'<path d="M16 48 L28 48 L25 108 Q22 112 19 108 Z" fill="{body_c}" {stroke(4)}/>'
            f'<rect x="12" y="42" width="20" height="10" rx="3" fill="{ring}" {stroke(3)}/>'
            f'<circle cx="22" cy="24" r="18" fill="url(#m)" {stroke(4)}/>'
            f'<path d="M10 20 L34 20 M9 28 L35 28 M22 7 L22 41" stroke="{dark(head_c, 0.35)}" stroke-width="2"/>'
            f'<circle cx="16" cy="16" r="4" fill="#ffffff" fill-opacity="0.7"/>')
    return svg(w, h, body, grad('m', head_c, t=0.5)), w, h, (0.5, 1 - 84 / h)


def sweat():
    w, h = 40, 56
    body = f'<path d="M20 6 C28 22 34 30 34 38 A14 14 0 0 1 6 38 C6 30 12 22 20 6 Z" fill="#a6f3ff" {stroke(4)}/><ellipse cx="15" cy="38" rx="4" ry="6" fill="#ffffff" fill-opacity="0.8"/>'
    return svg(w, h, body), w, h, (0.5, 0.5)


# ---- head frame: every head layer shares one 320 x 340 box; the bone sits at (160, 300), face centre (160, 200) ----

HW, HH, HAX, HAY = 320, 340, 160, 300


def head_layer(body, defs=''):
    return svg(HW, HH, body, defs), HW, HH, (HAX / HW, 1 - HAY / HH)


def face(skin, shape='round', ears=None, cheeks=True, muzzle=None, extra=''):
    """The head shape with its ears and cheeks; ears: 'cat', 'bear', 'human' or None."""
    defs = (f'<radialGradient id="f" cx="0.4" cy="0.32" r="0.75"><stop offset="0" stop-color="{light(skin, 0.35)}"/>'
            f'<stop offset="0.7" stop-color="{skin}"/><stop offset="1" stop-color="{dark(skin, 0.18)}"/></radialGradient>')
    b = ''
    if ears == 'cat':
        b += (f'<path d="M80 150 L70 62 L134 112 Z M240 150 L250 62 L186 112 Z" fill="{skin}" {stroke()}/>'
              f'<path d="M88 132 L82 86 L120 114 Z M232 132 L238 86 L200 114 Z" fill="#ff9ac0"/>')
    elif ears == 'bear':
        b += (f'<circle cx="82" cy="116" r="34" fill="{skin}" {stroke()}/><circle cx="238" cy="116" r="34" fill="{skin}" {stroke()}/>'
              f'<circle cx="84" cy="118" r="17" fill="{dark(skin, 0.25)}"/><circle cx="236" cy="118" r="17" fill="{dark(skin, 0.25)}"/>')
    elif ears == 'human':
        b += f'<ellipse cx="66" cy="210" rx="16" ry="22" fill="{skin}" {stroke()}/><ellipse cx="254" cy="210" rx="16" ry="22" fill="{skin}" {stroke()}/>'
    if shape == 'round':
        b += f'<ellipse cx="160" cy="200" rx="96" ry="94" fill="url(#f)" {stroke(6)}/>'
    elif shape == 'wide':
        b += f'<ellipse cx="160" cy="204" rx="108" ry="92" fill="url(#f)" {stroke(6)}/>'
    elif shape == 'box':
        b += f'<rect x="72" y="112" width="176" height="170" rx="40" fill="url(#f)" {stroke(6)}/>'
    elif shape == 'oval':
        b += f'<ellipse cx="160" cy="196" rx="86" ry="100" fill="url(#f)" {stroke(6)}/>'
    if muzzle:
        b += f'<ellipse cx="160" cy="250" rx="50" ry="34" fill="{muzzle}"/>'
    if cheeks:
        b += '<ellipse cx="98" cy="238" rx="16" ry="9" fill="#ff6f9a" fill-opacity="0.45"/><ellipse cx="222" cy="238" rx="16" ry="9" fill="#ff6f9a" fill-opacity="0.45"/>'
    b += extra
    return head_layer(b, defs)


def eyes(kind, iris='#2d1d5c', lid=None, state='open'):
    """Eyes in the head frame. kind: round, cat, lidded, visor, bear, star; state: open, blink, sad."""
    b = ''
    L, R, Y = 120, 200, 196
    if kind == 'visor':
        glow = iris if state != 'blink' else dark(iris, 0.5)
        b += f'<rect x="84" y="168" width="152" height="56" rx="24" fill="#1a0f2e" {stroke(5)}/>'
        if state == 'sad':
            b += f'<path d="M104 194 L136 204 L136 212 L104 206 Z M216 194 L184 204 L184 212 L216 206 Z" fill="{glow}" stroke="{glow}" stroke-width="4" stroke-linejoin="round"/>'
        else:
            b += f'<rect x="{104}" y="{188 if state == "open" else 194}" width="34" height="{20 if state == "open" else 8}" rx="8" fill="{glow}"/>'
            b += f'<rect x="{182}" y="{188 if state == "open" else 194}" width="34" height="{20 if state == "open" else 8}" rx="8" fill="{glow}"/>'
        return head_layer(b)
    if state == 'blink':
        b += f'<path d="M{L - 20} {Y + 4} Q{L} {Y + 14} {L + 20} {Y + 4} M{R - 20} {Y + 4} Q{R} {Y + 14} {R + 20} {Y + 4}" fill="none" {stroke(6)}/>'
        return head_layer(b)
    if kind == 'lidded' and state != 'sad':
        b += (f'<path d="M{L - 24} {Y} Q{L} {Y - 16} {L + 24} {Y} Q{L} {Y + 10} {L - 24} {Y} Z M{R - 24} {Y} Q{R} {Y - 16} {R + 24} {Y} Q{R} {Y + 10} {R - 24} {Y} Z" fill="{lid or "#b066ff"}" {stroke(4)}/>'
              f'<path d="M{L - 22} {Y + 4} Q{L} {Y + 12} {L + 22} {Y + 4} M{R - 22} {Y + 4} Q{R} {Y + 12} {R + 22} {Y + 4}" fill="none" {stroke(5)}/>')
        return head_layer(b)
    ry = 22 if kind != 'bear' else 14
    for x in (L, R):
        if kind == 'cat':
            b += (f'<path d="M{x - 24} {Y} Q{x} {Y - 24} {x + 24} {Y} Q{x} {Y + 18} {x - 24} {Y} Z" fill="#ffd34d" {stroke(4)}/>'
                  f'<ellipse cx="{x}" cy="{Y - 2}" rx="5" ry="14" fill="{INK}"/>')
        else:
            b += (f'<ellipse cx="{x}" cy="{Y}" rx="{19 if kind != "bear" else 15}" ry="{ry}" fill="#ffffff" {stroke(5)}/>'
                  f'<ellipse cx="{x + 2}" cy="{Y + 3}" rx="{11 if kind != "bear" else 9}" ry="{14 if kind != "bear" else 10}" fill="{iris}"/>'
                  f'<circle cx="{x + 6}" cy="{Y - 4}" r="5" fill="#ffffff"/>')
    if kind == 'bear':
        b += f'<path d="M{L - 26} {Y - 26} L{L + 18} {Y - 14} M{R + 26} {Y - 26} L{R - 18} {Y - 14}" {stroke(9)}/>'
    if state == 'sad':
        b += f'<path d="M{L - 26} {Y - 30} L{L + 16} {Y - 40} M{R + 26} {Y - 30} L{R - 16} {Y - 40}" {stroke(7)}/>'
        b += f'<path d="M{L - 18} {Y - 18} Q{L} {Y - 8} {L + 18} {Y - 18} L{L + 18} {Y - 26} L{L - 18} {Y - 26} Z M{R - 18} {Y - 18} Q{R} {Y - 8} {R + 18} {Y - 18} L{R + 18} {Y - 26} L{R - 18} {Y - 26} Z" fill="{lid or "#f4c8a8"}"/>'
    elif kind not in ('cat', 'bear'):
        b += f'<path d="M{L - 22} {Y - 36} Q{L} {Y - 46} {L + 20} {Y - 38} M{R - 20} {Y - 38} Q{R} {Y - 46} {R + 22} {Y - 36}" fill="none" {stroke(6)}/>'
    return head_layer(b)


MOUTHS = ('idle', 'iii', 'ooo', 'aaa', 'eee', 'sad')


def mouth(shape, style='human'):
    """Mouth in a 90 x 70 box, pivot at its centre. style: human or led."""
    w, h = 90, 70
    cx, cy = 45, 35
    if style == 'led':
        c = '#5ff2ff'
        rects = {'idle': [(20, 32, 50, 6)], 'iii': [(18, 30, 54, 10)], 'ooo': [(33, 22, 24, 26)],
                 'aaa': [(20, 14, 50, 42)], 'eee': [(10, 26, 70, 18)], 'sad': [(20, 40, 50, 6), (14, 34, 8, 8), (68, 34, 8, 8)]}[shape]
        b = f'<rect x="6" y="8" width="78" height="54" rx="12" fill="#1a0f2e" {stroke(4)}/>'
        for x, y, rw, rh in rects:
            b += f'<rect x="{x}" y="{y}" width="{rw}" height="{rh}" rx="3" fill="{c}"/>'
        return svg(w, h, b), w, h, (0.5, 0.5)
    inner, tongue = '#7a1234', '#ff6f9a'
    if shape == 'idle':
        b = f'<path d="M{cx - 18} {cy - 2} Q{cx} {cy + 12} {cx + 18} {cy - 2}" fill="none" {stroke(5)}/>'
    elif shape == 'sad':
        b = f'<path d="M{cx - 18} {cy + 8} Q{cx - 9} {cy - 6} {cx} {cy + 2} Q{cx + 9} {cy - 6} {cx + 18} {cy + 8}" fill="none" {stroke(5)}/>'
    elif shape == 'iii':
        b = (f'<path d="M{cx - 24} {cy - 6} Q{cx} {cy + 16} {cx + 24} {cy - 6} Q{cx} {cy + 2} {cx - 24} {cy - 6} Z" fill="{inner}" {stroke(4)}/>'
             f'<path d="M{cx - 18} {cy - 3} Q{cx} {cy + 3} {cx + 18} {cy - 3}" fill="none" stroke="#ffffff" stroke-width="4"/>')
    elif shape == 'ooo':
        b = (f'<ellipse cx="{cx}" cy="{cy}" rx="15" ry="20" fill="{inner}" {stroke(5)}/>'
             f'<ellipse cx="{cx}" cy="{cy + 10}" rx="8" ry="6" fill="{tongue}"/>')
    elif shape == 'aaa':
        b = (f'<path d="M{cx - 30} {cy - 14} Q{cx} {cy - 20} {cx + 30} {cy - 14} Q{cx + 26} {cy + 30} {cx} {cy + 30} Q{cx - 26} {cy + 30} {cx - 30} {cy - 14} Z" fill="{inner}" {stroke(5)}/>'
             f'<path d="M{cx - 26} {cy - 12} Q{cx} {cy - 16} {cx + 26} {cy - 12} L{cx + 24} {cy - 4} Q{cx} {cy - 8} {cx - 24} {cy - 4} Z" fill="#ffffff"/>'
             f'<ellipse cx="{cx}" cy="{cy + 20}" rx="14" ry="7" fill="{tongue}"/>')
    else:  # eee
        b = (f'<path d="M{cx - 36} {cy - 8} Q{cx} {cy - 12} {cx + 36} {cy - 8} Q{cx + 30} {cy + 16} {cx} {cy + 16} Q{cx - 30} {cy + 16} {cx - 36} {cy - 8} Z" fill="{inner}" {stroke(5)}/>'
             f'<path d="M{cx - 32} {cy - 6} Q{cx} {cy - 10} {cx + 32} {cy - 6} L{cx + 30} {cy + 2} Q{cx} {cy - 2} {cx - 30} {cy + 2} Z" fill="#ffffff"/>')
    return svg(w, h, b), w, h, (0.5, 0.5)
