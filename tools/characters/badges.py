"""Shop tiles: a small portrait per skin (the look's head and shoulders on a rounded badge) and the two key icons."""
import re
from svgparts import svg, grad, stroke, light, dark, INK, HW, HH


def _inner(svg_text, prefix):
    """The body of an SVG with its ids made unique, to nest several pictures in one file."""
    body = re.sub(r'^<svg[^>]*>|</svg>\s*$', '', svg_text.strip())
    body = re.sub(r'id="([^"]+)"', lambda m: f'id="{prefix}{m.group(1)}"', body)
    return re.sub(r'url\(#([^)]+)\)', lambda m: f'url(#{prefix}{m.group(1)})', body)


def portrait(layers, top, back):
    """layers: head-frame SVG texts from back to front; top: outfit colour; back: badge colour."""
    s = 200
    defs = grad('bg', back, t=0.25) + '<clipPath id="frame"><rect x="8" y="8" width="184" height="184" rx="36"/></clipPath>'
    body = (f'<rect x="8" y="8" width="184" height="184" rx="36" fill="url(#bg)"/>'
            f'<circle cx="100" cy="86" r="70" fill="#ffffff" fill-opacity="0.14"/><g clip-path="url(#frame)">'
            f'<path d="M30 210 C32 168 60 156 100 156 C140 156 168 168 170 210 Z" fill="{top}" {stroke(5)}/>'
            f'<g transform="translate(100 172) scale(0.5) translate({-HW / 2} {-300})">')
    for i, layer in enumerate(layers):
        body += _inner(layer, f'l{i}_')
    body += ('</g></g><rect x="8" y="8" width="184" height="184" rx="36" fill="none" stroke="#1a0f2e" stroke-width="6"/>'
             '<rect x="14" y="14" width="172" height="172" rx="31" fill="none" stroke="#ffffff" stroke-opacity="0.35" stroke-width="3"/>')
    return svg(s, s, body, defs)


def key(active):
    c = '#ffc83d' if active else '#8a84a0'
    lt = '#fff09a' if active else '#c9c3dc'
    glow = '<circle cx="60" cy="60" r="54" fill="#ffc83d" fill-opacity="0.22"/>' if active else ''
    body = (glow + f'<circle cx="40" cy="44" r="24" fill="{c}" {stroke(5)}/><circle cx="40" cy="44" r="9" fill="{INK}"/>'
            f'<path d="M56 60 L98 102 L88 112 L80 104 L72 112 L64 104 L70 98 L48 76 Z" fill="{c}" {stroke(5)}/>'
            f'<path d="M30 32 Q38 26 48 30" stroke="{lt}" stroke-width="5" fill="none" stroke-linecap="round"/>')
    return svg(120, 120, body)
