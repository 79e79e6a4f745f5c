"""Hair, hats and accessories in the shared head frame (see svgparts.head_layer)."""
from svgparts import head_layer, grad, stroke, light, dark, INK


def _g(c, body):
    return head_layer(body, grad('h', c))


def hair_front(style, c):
    if style == 'spiky':
        return _g(c, f'<path d="M64 196 L58 122 L90 142 L94 82 L124 124 L138 62 L160 116 L184 60 L198 122 L228 84 L232 142 L262 122 L256 196 Q244 150 160 146 Q76 150 64 196 Z" fill="url(#h)" {stroke(6)}/>'
                     f'<path d="M100 130 L118 112 M150 100 L160 116" stroke="#ffffff" stroke-opacity="0.4" stroke-width="6" stroke-linecap="round"/>')
    if style == 'mohawk':
        return _g(c, f'<path d="M132 150 L118 60 L142 82 L150 30 L166 74 L184 36 L188 84 L206 66 L190 150 Q160 140 132 150 Z" fill="url(#h)" {stroke(6)}/>'
                     f'<path d="M74 176 Q80 130 128 118 L132 150 Q96 152 74 176 Z M246 176 Q240 130 192 118 L190 150 Q224 152 246 176 Z" fill="{dark(c, 0.45)}" fill-opacity="0.55"/>')
    if style == 'swoop':
        return _g(c, f'<path d="M64 200 Q54 110 150 96 Q236 88 262 150 Q270 110 236 92 Q262 140 256 196 Q232 138 170 150 Q120 158 100 130 Q96 170 64 200 Z" fill="url(#h)" {stroke(6)}/>')
    if style == 'curly':
        blobs = ''.join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="url(#h)" {stroke(5)}/>' for x, y, r in
                        [(76, 170, 26), (92, 132, 30), (128, 110, 32), (166, 102, 34), (204, 112, 32), (236, 136, 30), (248, 172, 26)])
        return _g(c, blobs)
    if style == 'bangs':
        return _g(c, f'<path d="M62 214 Q56 108 160 100 Q264 108 258 214 Q250 168 226 150 L214 176 L196 146 L172 172 L160 144 L142 172 L122 146 L104 178 L92 152 Q70 172 62 214 Z" fill="url(#h)" {stroke(6)}/>'
                     f'<path d="M110 122 Q150 108 196 116" stroke="#ffffff" stroke-opacity="0.45" stroke-width="7" fill="none" stroke-linecap="round"/>')
    if style == 'fringe':
        return _g(c, f'<path d="M64 200 Q60 104 160 100 Q260 104 256 200 Q240 150 200 140 Q160 156 120 140 Q80 150 64 200 Z" fill="url(#h)" {stroke(6)}/>')
    if style == 'dreads':
        locks = ''.join(f'<path d="M{x} 130 Q{x + d} {190} {x + d * 0.5} {250}" fill="none" stroke="{INK}" stroke-width="21" stroke-linecap="round"/>'
                        f'<path d="M{x} 130 Q{x + d} {190} {x + d * 0.5} {250}" fill="none" stroke="{c}" stroke-width="13" stroke-linecap="round"/>'
                        for x, d in [(76, -16), (96, -12), (224, 12), (244, 16)])
        return _g(c, locks + f'<path d="M66 184 Q58 100 160 98 Q262 100 254 184 Q230 132 160 130 Q90 132 66 184 Z" fill="url(#h)" {stroke(6)}/>'
                     '<path d="M100 116 L110 128 M140 104 L146 118 M180 104 L176 118 M220 116 L210 128" stroke="#ffffff" stroke-opacity="0.4" stroke-width="5" stroke-linecap="round"/>')
    if style == 'bun':  # scraped back, a sharp widow's peak
        return _g(c, f'<path d="M70 190 Q66 104 160 100 Q254 104 250 190 Q236 130 172 124 L160 150 L148 124 Q84 130 70 190 Z" fill="url(#h)" {stroke(6)}/>')
    if style == 'none':
        return None
    raise ValueError(style)


def hair_back(style, c):
    if style == 'long':
        return _g(c, f'<path d="M62 200 Q40 96 160 90 Q280 96 258 200 L274 330 Q220 312 160 318 Q100 312 46 330 Z" fill="url(#h)" {stroke(6)}/>')
    if style == 'bob':
        return _g(c, f'<path d="M60 200 Q44 96 160 92 Q276 96 260 200 L266 282 Q214 270 160 272 Q106 270 54 282 Z" fill="url(#h)" {stroke(6)}/>')
    if style == 'buns':
        return _g(c, f'<circle cx="80" cy="100" r="46" fill="url(#h)" {stroke(6)}/><circle cx="240" cy="100" r="46" fill="url(#h)" {stroke(6)}/>'
                     f'<path d="M60 210 Q48 100 160 96 Q272 100 260 210 Z" fill="url(#h)" {stroke(6)}/>')
    if style == 'twintails':
        return _g(c, f'<path d="M70 150 Q10 190 30 300 Q50 250 86 220 Z M250 150 Q310 190 290 300 Q270 250 234 220 Z" fill="url(#h)" {stroke(6)}/>'
                     f'<path d="M62 200 Q48 100 160 96 Q272 100 258 200 Z" fill="url(#h)" {stroke(6)}/>')
    if style == 'topbun':
        return _g(c, f'<circle cx="160" cy="74" r="38" fill="url(#h)" {stroke(6)}/><path d="M66 200 Q52 104 160 100 Q268 104 254 200 Z" fill="url(#h)" {stroke(6)}/>')
    if style == 'spiky':
        return _g(c, f'<path d="M64 220 L40 178 L62 160 L44 120 L80 124 Z M256 220 L280 178 L258 160 L276 120 L240 124 Z" fill="url(#h)" {stroke(6)}/>')
    if style == 'wild':
        return _g(c, f'<path d="M60 240 Q24 200 40 150 Q30 100 80 90 Q110 50 160 70 Q210 50 240 90 Q290 100 280 150 Q296 200 260 240 Z" fill="url(#h)" {stroke(6)}/>')
    if style == 'none':
        return None
    raise ValueError(style)


def accessory(kind, c='#ffc83d', c2='#ff5fae'):
    """Worn over the face and hair."""
    if kind == 'star_glasses':
        star = lambda x: ' '.join(f'{x + 30 * __import__("math").sin(a * 3.14159 / 5) * (1 if a % 2 == 0 else 0.45):.1f},{196 - 30 * __import__("math").cos(a * 3.14159 / 5) * (1 if a % 2 == 0 else 0.45):.1f}' for a in range(10))
        return head_layer(f'<polygon points="{star(118)}" fill="{c}" {stroke(5)}/><polygon points="{star(202)}" fill="{c}" {stroke(5)}/>'
                          f'<path d="M146 194 L174 194" {stroke(6)}/><circle cx="118" cy="196" r="9" fill="{INK}"/><circle cx="202" cy="196" r="9" fill="{INK}"/>')
    if kind == 'sunglasses':
        return head_layer(f'<path d="M86 182 L150 182 L146 208 Q120 222 94 208 Z M170 182 L234 182 L226 208 Q200 222 174 208 Z" fill="{c}" {stroke(5)}/>'
                          f'<path d="M150 186 L170 186 M86 184 L64 178 M234 184 L256 178" {stroke(6)}/><path d="M100 190 L114 190 M184 190 L198 190" stroke="#ffffff" stroke-opacity="0.7" stroke-width="5" stroke-linecap="round"/>')
    if kind == 'round_glasses':
        return head_layer(f'<circle cx="120" cy="196" r="28" fill="#ffffff" fill-opacity="0.18" {stroke(5)}/><circle cx="200" cy="196" r="28" fill="#ffffff" fill-opacity="0.18" {stroke(5)}/>'
                          f'<path d="M148 194 L172 194" {stroke(5)}/><circle cx="120" cy="196" r="24" fill="none" stroke="{c}" stroke-width="3"/><circle cx="200" cy="196" r="24" fill="none" stroke="{c}" stroke-width="3"/>')
    if kind == 'headphones':
        return head_layer(f'<path d="M60 200 Q56 84 160 82 Q264 84 260 200" fill="none" stroke="{INK}" stroke-width="22" stroke-linecap="round"/>'
                          f'<path d="M60 200 Q56 84 160 82 Q264 84 260 200" fill="none" stroke="{dark(c, 0.2)}" stroke-width="12" stroke-linecap="round"/>'
                          f'<rect x="36" y="170" width="48" height="72" rx="20" fill="{c}" {stroke(6)}/><rect x="236" y="170" width="48" height="72" rx="20" fill="{c}" {stroke(6)}/>'
                          f'<rect x="46" y="182" width="10" height="44" rx="5" fill="#ffffff" fill-opacity="0.45"/>')
    if kind == 'fedora':
        return head_layer(f'<path d="M40 150 Q60 128 160 126 Q260 128 280 150 Q250 166 160 166 Q70 166 40 150 Z" fill="{c}" {stroke(6)}/>'
                          f'<path d="M92 136 Q90 58 160 54 Q230 58 228 136 Q160 146 92 136 Z" fill="{c}" {stroke(6)}/>'
                          f'<path d="M94 118 Q160 130 226 118 L228 134 Q160 146 92 134 Z" fill="{c2}" {stroke(4)}/>'
                          f'<path d="M120 70 Q150 60 180 64" stroke="#ffffff" stroke-opacity="0.35" stroke-width="6" fill="none" stroke-linecap="round"/>')
    if kind == 'witch_hat':
        stars = ''.join(f'<circle cx="{x}" cy="{y}" r="4" fill="#fff09a"/>' for x, y in [(140, 60), (180, 100), (130, 118), (200, 40)])
        return head_layer(f'<path d="M80 140 L176 -4 Q196 30 214 40 L196 46 L240 140 Z" fill="url(#h)" {stroke(6)}/>{stars}'
                          f'<path d="M28 150 Q60 122 160 122 Q260 122 292 150 Q250 170 160 170 Q70 170 28 150 Z" fill="{dark(c, 0.1)}" {stroke(6)}/>'
                          f'<path d="M86 126 Q160 138 234 126 L238 140 Q160 152 82 140 Z" fill="{c2}" {stroke(4)}/>', grad('h', c))
    if kind == 'antlers':
        leaves = ''.join(f'<path d="M{x} {y} q{-14 * s} -22 0 -34 q{14 * s} 14 0 34 z" fill="{c2}" {stroke(4)}/>' for x, y, s in
                         [(118, 128, 1), (140, 118, 1), (160, 116, 1), (180, 118, -1), (202, 128, -1)])
        return head_layer(f'<path d="M110 130 Q96 80 70 60 M92 98 Q70 96 56 80 M84 74 Q92 50 88 30 M210 130 Q224 80 250 60 M228 98 Q250 96 264 80 M236 74 Q228 50 232 30" fill="none" stroke="{INK}" stroke-width="20" stroke-linecap="round"/>'
                          f'<path d="M110 130 Q96 80 70 60 M92 98 Q70 96 56 80 M84 74 Q92 50 88 30 M210 130 Q224 80 250 60 M228 98 Q250 96 264 80 M236 74 Q228 50 232 30" fill="none" stroke="{c}" stroke-width="11" stroke-linecap="round"/>'
                          + leaves)
    if kind == 'antenna':
        return head_layer(f'<path d="M160 112 L160 50" {stroke(12)}/><path d="M160 112 L160 50" stroke="#c9c3dc" stroke-width="5"/>'
                          f'<circle cx="160" cy="44" r="16" fill="{c2}" {stroke(5)}/><circle cx="155" cy="39" r="5" fill="#ffffff" fill-opacity="0.8"/>'
                          f'<rect x="52" y="170" width="26" height="60" rx="8" fill="#8a84a0" {stroke(5)}/><rect x="242" y="170" width="26" height="60" rx="8" fill="#8a84a0" {stroke(5)}/>')
    if kind == 'star_clip':
        return head_layer(f'<path d="M232 118 L240 138 L262 140 L245 154 L251 176 L232 164 L213 176 L219 154 L202 140 L224 138 Z" fill="{c}" {stroke(5)}/>')
    if kind == 'beanie':
        return head_layer(f'<path d="M66 160 Q60 70 160 66 Q260 70 254 160 Z" fill="url(#h)" {stroke(6)}/>'
                          f'<rect x="58" y="142" width="204" height="36" rx="16" fill="{dark(c, 0.15)}" {stroke(6)}/>'
                          f'<circle cx="160" cy="56" r="24" fill="{c2}" {stroke(5)}/>', grad('h', c))
    if kind == 'cap':
        return head_layer(f'<path d="M70 158 Q64 80 160 76 Q256 80 250 158 Z" fill="url(#h)" {stroke(6)}/>'
                          f'<path d="M150 150 Q220 138 292 160 Q250 176 150 168 Z" fill="{dark(c, 0.15)}" {stroke(6)}/>'
                          f'<circle cx="160" cy="80" r="8" fill="{c2}" {stroke(3)}/><path d="M130 118 L190 118" stroke="{c2}" stroke-width="10" stroke-linecap="round"/>', grad('h', c))
    if kind == 'crown':
        return head_layer(f'<path d="M100 132 L96 76 L128 102 L160 60 L192 102 L224 76 L220 132 Z" fill="url(#h)" {stroke(6)}/>'
                          f'<circle cx="160" cy="112" r="10" fill="{c2}" {stroke(4)}/>', grad('h', c))
    if kind == 'bow':
        return head_layer(f'<path d="M160 96 L118 70 Q106 98 118 122 Z M160 96 L202 70 Q214 98 202 122 Z" fill="{c}" {stroke(5)}/><circle cx="160" cy="96" r="14" fill="{dark(c, 0.15)}" {stroke(5)}/>')
    if kind == 'helmet':
        return head_layer(f'<circle cx="160" cy="190" r="136" fill="#a6f3ff" fill-opacity="0.16" {stroke(7)}/>'
                          f'<path d="M74 130 Q110 80 170 72" stroke="#ffffff" stroke-opacity="0.75" stroke-width="12" fill="none" stroke-linecap="round"/>'
                          f'<path d="M56 280 Q160 340 264 280 L270 318 Q160 352 50 318 Z" fill="#e8e4f4" {stroke(6)}/>'
                          f'<rect x="150" y="22" width="20" height="36" rx="6" fill="{c2}" {stroke(4)}/>')
    if kind == 'none':
        return None
    raise ValueError(kind)
