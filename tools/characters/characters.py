"""Who the singers are: proportions, colours and looks (skins) of every figure."""
from svgparts import svg, grad, stroke, light, dark, face, torso, INK

PEACH, TAN, BROWN = '#ffe0c8', '#f2c09a', '#8a5a3c'


def P(**kw):
    base = dict(hip=190, leg_x=30, leg_w=50, torso_h=170, shoulder=150, waist=118, arm_up=80, arm_lo=75, arm_w=40,
                head_scale=1.0, mouth_y=48, skin=PEACH)
    base.update(kw)
    return base


def dress(c, height=150, shoulder=128, waist=96, hem=200, trim='#ffffff', detail=''):
    w, h = max(shoulder, hem) + 40, height + 110
    cx, y0 = w / 2, 14
    yw, y1 = y0 + height - 30, y0 + height + 80
    body = (f'<path d="M{cx - shoulder / 2} {y0 + 24} Q{cx - shoulder / 2} {y0} {cx - shoulder / 2 + 28} {y0} L{cx + shoulder / 2 - 28} {y0} '
            f'Q{cx + shoulder / 2} {y0} {cx + shoulder / 2} {y0 + 24} L{cx + waist / 2} {yw} L{cx + hem / 2} {y1 - 8} Q{cx} {y1 + 10} {cx - hem / 2} {y1 - 8} '
            f'L{cx - waist / 2} {yw} Z" fill="url(#t)" {stroke()}/>'
            f'<path d="M{cx - waist / 2 - 2} {yw} L{cx + waist / 2 + 2} {yw}" {stroke(8)}/><path d="M{cx - waist / 2} {yw} L{cx + waist / 2} {yw}" stroke="{trim}" stroke-width="4"/>'
            f'<path d="M{cx - hem / 2 + 8} {y1 - 12} Q{cx} {y1 + 4} {cx + hem / 2 - 8} {y1 - 12}" fill="none" stroke="{trim}" stroke-width="5" stroke-linecap="round"/>'
            f'<path d="M{cx - shoulder / 2 + 14} {y0 + 20} Q{cx} {y0 + 8} {cx + shoulder / 2 - 14} {y0 + 20}" fill="none" stroke="#ffffff" stroke-opacity="0.35" stroke-width="6" stroke-linecap="round"/>')
    body += detail.format(cx=cx, y0=y0, y1=y1)
    return svg(w, h, body, grad('t', c)), w, h, (0.5, 1 - (y0 + height) / h)


def cape(c, lining='#2d1d5c'):
    w, h = 300, 400
    body = (f'<path d="M90 30 L40 380 Q150 400 260 380 L210 30 Z" fill="{lining}" {stroke(6)}/>'
            f'<path d="M90 30 L30 384 L80 372 L70 330 Z M210 30 L270 384 L220 372 L230 330 Z" fill="url(#c)" {stroke(5)}/>'
            f'<path d="M70 34 L34 -0 L100 22 Z M230 34 L266 0 L200 22 Z" fill="url(#c)" {stroke(5)}/>'
            f'<path d="M60 40 Q150 0 240 40 L210 60 Q150 36 90 60 Z" fill="url(#c)" {stroke(6)}/>')
    return svg(w, h, body, grad('c', c)), w, h, (0.5, 1 - 40 / h)


def tail(c):
    w, h = 170, 220
    d = 'M24 200 C70 190 60 120 90 80 C110 50 150 60 140 24'
    body = (f'<path d="{d}" fill="none" stroke="{INK}" stroke-width="30" stroke-linecap="round"/>'
            f'<path d="{d}" fill="none" stroke="{c}" stroke-width="20" stroke-linecap="round"/>'
            f'<path d="M128 40 Q146 30 140 24" fill="none" stroke="{light(c, 0.4)}" stroke-width="8" stroke-linecap="round"/>')
    return svg(w, h, body), w, h, (24 / w, 1 - 200 / h)


CAT_FACE = ('<path d="M152 226 L168 226 L160 236 Z" fill="#ff6f9a" stroke="#1a0f2e" stroke-width="3" stroke-linejoin="round"/>'
            '<path d="M96 232 L46 222 M96 244 L50 252 M224 232 L274 222 M224 244 L270 252" stroke="#f4eeff" stroke-width="4" stroke-linecap="round"/>')
BEAR_FACE = '<ellipse cx="160" cy="226" rx="18" ry="12" fill="#1a0f2e"/><circle cx="154" cy="222" r="4" fill="#ffffff" fill-opacity="0.6"/>'
BOW_TIE = ('<path d="M{cx} {y0} L{cx} {y0} " /><path d="M{cx} {y0} L{cx} {y1}" stroke="#f4eeff" stroke-width="26"/>'
           '<path d="M{cx} {y0} L{cx} {y1}" stroke="#1a0f2e" stroke-width="4"/>'
           '<path d="M{cx} {y0} m-22 8 l22 8 l22 -8 l0 20 l-22 -8 l-22 8 z" fill="#ff4f7b" stroke="#1a0f2e" stroke-width="4" stroke-linejoin="round"/>')
SPEAKER = ('<circle cx="{cx}" cy="{y0}" r="0"/><rect x="{cx}" y="{y0}" width="0" height="0"/>'
           '<circle cx="{cx}" cy="90" r="44" fill="#3a3550" stroke="#1a0f2e" stroke-width="5"/>'
           '<circle cx="{cx}" cy="90" r="30" fill="#1a0f2e"/><circle cx="{cx}" cy="90" r="14" fill="#5ff2ff"/>'
           '<circle cx="{cx}" cy="90" r="22" fill="none" stroke="#2fd6ff" stroke-width="3" stroke-opacity="0.7"/>'
           '<rect x="40" y="150" width="24" height="10" rx="4" fill="#ff4f7b"/><rect x="70" y="150" width="24" height="10" rx="4" fill="#6cf25a"/>')
VEST = ('<path d="M{cx} {y0} m-30 0 l12 0 l10 150 l-12 16 z M{cx} {y0} m30 0 l-12 0 l-10 150 l12 16 z" fill="#3a3550"/>'
        '<path d="M{cx} {y0} m-24 4 l48 0 l-10 160 l-28 0 z" fill="#c58a4a" stroke="#1a0f2e" stroke-width="4"/>'
        '<path d="M{cx} {y0} m-60 8 l10 -16 l10 16 z m30 -4 l10 -16 l10 16 z m40 0 l10 -16 l10 16 z m30 4 l10 -16 l10 16 z" fill="#e8e4f4" stroke="#1a0f2e" stroke-width="3"/>')
STAR = '<path d="M{cx} {y0} m0 50 l9 20 l22 2 l-17 14 l6 22 l-20 -12 l-20 12 l6 -22 l-17 -14 l22 -2 z" fill="#ffc83d" stroke="#1a0f2e" stroke-width="4" stroke-linejoin="round"/>'
STRIPE = '<rect x="{cx}" y="100" width="0" height="0"/><path d="M20 110 L200 110" stroke="#ffd34d" stroke-width="14"/><path d="M20 110 L200 110" stroke="#1a0f2e" stroke-width="2" stroke-opacity="0.5"/>'
LEAVES = ''.join(f'<path d="M{x} {y} q-16 -4 -22 -26 q22 2 22 26 z" fill="#6cf25a" stroke="#1a0f2e" stroke-width="3"/>' for x, y in
                 [(50, 60), (96, 40), (150, 62), (190, 40), (80, 110), (140, 120)]).replace('{', '{{').replace('}', '}}') + '<path d="M{cx} {y0} l0 0"/>'
SUIT = ('<path d="M{cx} {y0} m-40 40 l40 -30 l40 30 l-40 40 z" fill="#ff5fae" stroke="#1a0f2e" stroke-width="4" stroke-linejoin="round"/>'
        '<circle cx="{cx}" cy="{y0}" r="0"/><rect x="46" y="120" width="40" height="22" rx="6" fill="#2fd6ff" stroke="#1a0f2e" stroke-width="4"/>')
HOODIE = '<path d="M{cx} {y0} m-34 90 l68 0 l-6 34 l-56 0 z" fill="none" stroke="#1a0f2e" stroke-width="4" stroke-opacity="0.6"/><path d="M{cx} {y0} m-10 30 l0 40 m20 -40 l0 40" stroke="#f4eeff" stroke-width="4" stroke-linecap="round"/>'
JACKET = '<path d="M{cx} {y0} l0 158" stroke="#1a0f2e" stroke-width="4"/><path d="M{cx} {y0} m-6 20 l-30 60 m42 -60 l30 60" stroke="#e8e4f4" stroke-width="5" stroke-opacity="0.8"/>'
TRIM = '<path d="M{cx} {y0} m-50 4 l50 60 l50 -60" fill="none" stroke="#ffc83d" stroke-width="8" stroke-linejoin="round"/><circle cx="{cx}" cy="110" r="8" fill="#ffc83d" stroke="#1a0f2e" stroke-width="3"/>'

BOY = P()
GIRL = P(hip=180, torso_h=150, shoulder=128, waist=96, arm_w=34, leg_w=40, arm_up=72, arm_lo=68)

CHARACTERS = {
    'boy': dict(
        proportions=BOY, face=face(PEACH, ears='human'), eyes=('round', '#2d6fdb', PEACH),
        look=dict(top='#2a6fdb', sleeve='#2a6fdb', collar='#f4eeff', pants='#2d1d5c', shoe='#ff4f7b', hair='#3aa0ff',
                  hair_front='spiky', hair_back='spiky', detail=HOODIE),
        skins={
            'crimson': dict(top='#e0182c', sleeve='#e0182c', collar='#1a0f2e', pants='#1f1440', shoe='#f4eeff', hair='#2a2238', hair_front='swoop', hair_back=None,
                            accessory=('sunglasses', '#1a0f2e'), detail=JACKET),
            'mint': dict(top='#3ddc97', sleeve='#3ddc97', collar='#f4eeff', pants='#3d6fb0', shoe='#ffc83d', hair='#8a5a3c', hair_front='curly', hair_back=None,
                         accessory=('round_glasses', '#ff9a1f')),
            'punk': dict(top='#2a2238', sleeve='#2a2238', collar='#ff5fae', pants='#3d2a86', shoe='#1a0f2e', hair='#ff5fae', hair_front='mohawk', hair_back=None,
                         detail=JACKET, boots=True, cuff='#c9c3dc'),
            'royal': dict(top='#7b3fe4', sleeve='#7b3fe4', collar='#ffc83d', pants='#2d1d5c', shoe='#ffc83d', hair='#ffd34d', detail=TRIM,
                          accessory=('crown', '#ffc83d', '#e0182c'), cuff='#ffc83d'),
            'snow': dict(top='#f4eeff', sleeve='#dcd6f0', collar='#2fd6ff', pants='#2fa0c8', shoe='#3d2a86', hair='#3aa0ff', hair_front='fringe', hair_back=None,
                         accessory=('beanie', '#ff9a1f', '#f4eeff'), glove='#2fd6ff', boots=True),
            'sunset': dict(top='#ff9a1f', sleeve='#ff9a1f', collar='#fff09a', pants='#5a3d2b', shoe='#22c45a', hair='#ffd34d', hair_front='swoop', hair_back=None,
                           accessory=('cap', '#ff5fae', '#f4eeff')),
        }),
    'girl': dict(
        proportions=GIRL, face=face(PEACH, ears=None), eyes=('round', '#7a1234', PEACH),
        look=dict(body_part=dress('#ff4f7b', trim='#ffadc2'), sleeve='#ff4f7b', pants=PEACH, shoe='#d92a82', hair='#e0306a',
                  hair_front='bangs', hair_back='long', accessory=('star_clip', '#ffc83d')),
        skins={
            'mint': dict(body_part=dress('#3ddc97', trim='#e8fff4'), sleeve='#3ddc97', shoe='#2fa0c8', hair='#2ec4b6', hair_back='bob', accessory=('bow', '#ff8cc6')),
            'gothic': dict(body_part=dress('#2a2238', trim='#b066ff'), sleeve='#2a2238', shoe='#1a0f2e', hair='#8a4dff', hair_back='twintails', hair_front='fringe',
                           accessory=('round_glasses', '#b066ff'), boots=True),
            'sunny': dict(body_part=dress('#ffd34d', trim='#fff09a'), sleeve='#ffd34d', shoe='#ff9a1f', hair='#ff9a1f', hair_back='buns', accessory=('star_clip', '#ff5fae')),
            'ocean': dict(body_part=dress('#2d3a9e', trim='#5ff2ff'), sleeve='#2d3a9e', shoe='#2fd6ff', hair='#3aa0ff', accessory=('headphones', '#5ff2ff')),
            'idol': dict(body_part=dress('#f4eeff', trim='#ff8cc6'), sleeve='#f4eeff', shoe='#ff5fae', hair='#ff8cc6', hair_back='twintails', accessory=('crown', '#ffc83d', '#2fd6ff')),
            'ember': dict(body_part=dress('#e0182c', trim='#ffc83d'), sleeve='#e0182c', shoe='#1a0f2e', hair='#2a2238', hair_back='bob', hair_front='fringe',
                          accessory=('sunglasses', '#1a0f2e')),
        }),
    'boy_space': dict(
        proportions=BOY, face=face(PEACH, ears='human'), eyes=('round', '#2d6fdb', PEACH),
        look=dict(top='#e8e4f4', sleeve='#e8e4f4', collar='#2fd6ff', pants='#dcd6f0', shoe='#3d2a86', boots=True, hair='#3aa0ff', hair_front='spiky',
                  detail=SUIT, glove='#ff5fae', cuff='#2fd6ff', forearm='#e8e4f4', accessory=('helmet', '#ffffff', '#ff5fae'))),
    'marlo': dict(
        proportions=P(hip=232, torso_h=180, shoulder=140, waist=104, leg_w=42, arm_up=92, arm_lo=86, arm_w=36, mouth_y=40, skin='#4a4466', head_scale=0.95),
        face=face('#4a4466', shape='wide', ears='cat', cheeks=False, muzzle='#d9d4e8', extra=CAT_FACE), eyes=('cat', '#ffd34d'),
        look=dict(top='#1b8f8a', sleeve='#1b8f8a', collar='#f4eeff', pants='#135e5c', shoe='#1a0f2e', detail=BOW_TIE, cuff='#f4eeff',
                  accessory=('fedora', '#135e5c', '#ffd34d'), tail=tail('#4a4466'))),
    'vesper': dict(
        proportions=P(hip=200, torso_h=180, shoulder=132, waist=100, leg_w=40, arm_w=34, skin='#f4eeff'),
        face=face('#f4eeff', shape='oval', cheeks=False), eyes=('lidded', '#2d1d5c', '#b066ff'),
        look=dict(body_part=dress('#5b2a9e', height=180, shoulder=132, waist=100, hem=180, trim='#ffc83d'), sleeve='#5b2a9e', pants='#2d1d5c', shoe='#1a0f2e',
                  hair='#1a0f2e', hair_front='bun', hair_back='topbun', cape=cape('#8a4dff'), mic_colours=('#1a0f2e', '#ffc83d', '#b066ff'))),
    'brask': dict(
        proportions=P(hip=180, torso_h=180, shoulder=170, waist=130, leg_w=54, arm_w=42, skin='#c9c3dc', mouth_y=46),
        face=face('#c9c3dc', shape='box', cheeks=False), eyes=('visor', '#5ff2ff'), mouth_style='led', mouth_scale=1.1,
        look=dict(top='#9a94b0', sleeve='#8a84a0', forearm='#c9c3dc', glove='#8a84a0', pants='#8a84a0', shoe='#3a3550', detail=SPEAKER, boots=True,
                  accessory=('antenna', '#c9c3dc', '#ff4f7b'))),
    'tilda': dict(
        proportions=GIRL, face=face(PEACH), eyes=('round', '#d92a82', PEACH),
        look=dict(top='#ffd34d', sleeve='#ffd34d', collar='#ff5fae', pants='#ff5fae', shoe='#f4eeff', boots=True, hair='#ff8cc6', hair_front='bangs', hair_back='buns',
                  accessory=('star_glasses', '#ffc83d'), belt='#ff5fae')),
    'okoro': dict(
        proportions=P(skin=BROWN), face=face(BROWN, ears='human'), eyes=('round', '#1a0f2e', BROWN),
        look=dict(top='#ff9a1f', sleeve='#ff9a1f', pants='#5a3d2b', shoe='#ffd34d', hair='#ff9a1f', hair_front='dreads', detail=STRIPE,
                  accessory=('headphones', '#2fd6ff'))),
    'juniper': dict(
        proportions=P(hip=186, torso_h=160, shoulder=130, waist=100, leg_w=42, arm_w=34, skin='#c8f5c0'),
        face=face('#c8f5c0'), eyes=('round', '#25a82e', '#c8f5c0'),
        look=dict(body_part=dress('#3fa84a', height=160, shoulder=130, waist=100, hem=190, trim='#c8ffb0'), sleeve='#3fa84a', pants='#c8f5c0', shoe='#8a5a3c',
                  hair='#4fb84a', hair_front='fringe', accessory=('antlers', '#b07a4a', '#6cf25a'))),
    'grizz': dict(
        proportions=P(hip=176, torso_h=190, shoulder=200, waist=170, leg_w=62, arm_w=52, arm_up=84, arm_lo=80, skin='#8b5a2b', head_scale=1.08, mouth_y=40),
        face=face('#8b5a2b', shape='wide', ears='bear', cheeks=False, muzzle='#d9a66b', extra=BEAR_FACE), eyes=('bear', '#1a0f2e'),
        look=dict(top='#2a2238', sleeve='#8b5a2b', pants='#3a3550', shoe='#1a0f2e', boots=True, detail=VEST, cuff='#2a2238')),
    'nyx': dict(
        proportions=P(hip=186, torso_h=170, shoulder=134, waist=104, leg_w=40, arm_w=34, skin='#e8e0ff'),
        face=face('#e8e0ff', cheeks=True), eyes=('round', '#7b4dff', '#e8e0ff'),
        look=dict(body_part=dress('#27307a', height=170, shoulder=134, waist=104, hem=200, trim='#ffc83d', detail=STAR), sleeve='#27307a', pants='#e8e0ff', shoe='#1f1440',
                  hair='#f4eeff', hair_back='long', hair_front='fringe', accessory=('witch_hat', '#2d3a9e', '#ffc83d'))),
}
