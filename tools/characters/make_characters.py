"""Writes the singers' rigs (assets/characters/*.json) and their part pictures (assets/sprites/characters/parts/).

Run from the repository root: python3 tools/characters/make_characters.py
Every figure shares one rig (rig.py) with its own proportions; the boy and the girl carry seven skins each.
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from svgparts import leg, torso, arm_upper, arm_lower, mic, sweat, face, eyes, mouth, MOUTHS, head_layer, light, dark, stroke, INK, HW, HH  # noqa: E402
from headwear import hair_front, hair_back, accessory  # noqa: E402
from rig import Rig, r  # noqa: E402
from characters import CHARACTERS  # noqa: E402
from badges import portrait, key  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), '..', '..'))
SHOP = os.path.join(ROOT, 'assets', 'sprites', 'shop')
TILE_BACKS = ['#3d2a86', '#d92a82', '#1b8f8a', '#2d1d5c', '#f08c14', '#0b8fc9', '#25a82e']
PARTS = os.path.join(ROOT, 'assets', 'sprites', 'characters', 'parts')
RIGS = os.path.join(ROOT, 'assets', 'characters')

SLOTS = ['tail', 'cape', 'hair_back', 'arm_back', 'forearm_back', 'leg_back', 'leg_front', 'body', 'head', 'eyes', 'mouth',
         'hair_front', 'accessory', 'arm_front', 'forearm_front', 'mic', 'mic_fall', 'sweat']
SLOT_BONE = {'tail': 'tail', 'cape': 'torso', 'hair_back': 'head', 'arm_back': 'arm_back', 'forearm_back': 'forearm_back',
             'leg_back': 'leg_back', 'leg_front': 'leg_front', 'body': 'body', 'head': 'head', 'eyes': 'head', 'mouth': 'head',
             'hair_front': 'head', 'accessory': 'head', 'arm_front': 'arm_front', 'forearm_front': 'forearm_front',
             'mic': 'mic', 'mic_fall': 'mic_fall', 'sweat': 'head'}

written = set()


def write_sprite(name, part):
    svg_text, w, h, pivot = part
    path = os.path.join(PARTS, name + '.svg')
    with open(path, 'w') as f:
        f.write(svg_text)
    written.add(name)
    return w, h, pivot


def attachment(sprite, part, scale=1.0, x=0, y=0, rotation=0):
    w, h, pivot = write_sprite(sprite, part)
    a = dict(sprite=sprite, x=r(x), y=r(y), width=r(w * scale), height=r(h * scale), pivot=[r(pivot[0], 4), r(pivot[1], 4)])
    if rotation:
        a['rotation'] = rotation
    return a


def parts_of(cid, look, p, suffix=''):
    """Attachments of one look (skin) of a character: slot -> {attachment name: attachment}."""
    hs = p['head_scale']
    n = lambda part: f'char_{cid}_{part}{suffix}'
    out = {}

    def put(slot, name, value):
        if value is not None:
            out.setdefault(slot, {})[name] = value

    put('leg_back', 'leg', attachment(n('leg'), leg(look['pants'], look['shoe'], p['hip'], p['leg_w'], look.get('boots', False))))
    out['leg_front'] = {'leg': dict(out['leg_back']['leg'])}
    body = look.get('body_part') or torso(look['top'], p['torso_h'], p['shoulder'], p['waist'], look.get('collar'), look.get('detail', ''), look.get('belt'))
    put('body', 'body', attachment(n('body'), body))
    put('arm_back', 'arm', attachment(n('arm'), arm_upper(look['sleeve'], p['arm_up'], p['arm_w'])))
    out['arm_front'] = {'arm': dict(out['arm_back']['arm'])}
    put('forearm_back', 'forearm', attachment(n('forearm'), arm_lower(look.get('forearm', p['skin']), p['arm_lo'], p['arm_w'] - 8, look.get('cuff'), look.get('glove'))))
    out['forearm_front'] = {'forearm': dict(out['forearm_back']['forearm'])}
    if 'head_part' in look:
        put('head', 'head', attachment(n('head'), look['head_part'], hs))
    for slot, key, make in (('hair_back', 'hair_back', hair_back), ('hair_front', 'hair_front', hair_front)):
        style = look.get(key)
        if style:
            put(slot, slot, attachment(n(slot), make(style, look['hair']), hs))
    acc = look.get('accessory')
    if acc:
        put('accessory', 'accessory', attachment(n('accessory'), accessory(*acc), hs))
    if look.get('cape'):
        put('cape', 'cape', attachment(n('cape'), look['cape'], 1, y=p['torso_h'] - 10))
    if look.get('tail'):
        put('tail', 'tail', attachment(n('tail'), look['tail']))
    if look.get('mic_colours'):
        put('mic', 'mic', attachment(n('mic'), mic(*look['mic_colours'])))
        out['mic_fall'] = {'mic': dict(out['mic']['mic'])}
    return out


def build(cid, figure):
    p = figure['proportions']
    rig = Rig(p)
    hs = p['head_scale']
    default = parts_of(cid, figure['look'], p)
    # Shared pieces of every look: face, eyes, mouths, the mic and the sweat drop.
    face_part = figure['face']
    default.setdefault('head', {})['head'] = attachment(f'char_{cid}_head', face_part, hs)
    e = figure['eyes']
    default['eyes'] = {state_name: attachment(f'char_{cid}_eyes{"" if state == "open" else "_" + state}', eyes(e[0], e[1], e[2] if len(e) > 2 else None, state), hs)
                       for state_name, state in (('eyes', 'open'), ('eyes_blink', 'blink'), ('eyes_sad', 'sad'))}
    style = figure.get('mouth_style', 'human')
    default['mouth'] = {f'mouth_{m}': attachment(f'mouth_{style}_{m}', mouth(m, style), hs * figure.get('mouth_scale', 1), y=p['mouth_y'] * hs) for m in MOUTHS}
    if 'mic' not in default:
        default['mic'] = {'mic': attachment('mic_standard', mic())}
        default['mic_fall'] = {'mic': dict(default['mic']['mic'])}
    default['sweat'] = {'sweat': attachment('fx_sweat', sweat(), 1, x=-86 * hs, y=150 * hs)}

    skins = {'default': default}
    for skin_name, look in figure.get('skins', {}).items():
        merged = dict(figure['look'], **look)
        skin = parts_of(cid, merged, p, '_' + skin_name)
        # A skin only lists what it changes; the rest falls back to the default skin.
        for slot in list(skin):
            for att_name, att in list(skin[slot].items()):
                base = default.get(slot, {}).get(att_name)
                if base is not None and base['sprite'] != att['sprite'] and same_picture(base['sprite'], att['sprite']):
                    if os.path.exists(os.path.join(PARTS, att['sprite'] + '.svg')):
                        os.remove(os.path.join(PARTS, att['sprite'] + '.svg'))
                    written.discard(att['sprite'])
                    del skin[slot][att_name]
            if not skin[slot]:
                del skin[slot]
        for slot in ('hair_front', 'hair_back', 'accessory'):
            if slot in default and not merged.get(slot):
                skin[slot] = {slot: None}  # this look has none of the default's
        skins[skin_name] = skin

    if figure.get('skins'):
        tiles = []
        for i, skin_name in enumerate(skins):
            look = figure['look'] if skin_name == 'default' else dict(figure['look'], **figure['skins'][skin_name])
            layers = [make(look[k], look['hair']) for k, make in (('hair_back', hair_back),) if look.get(k)]
            layers += [face_part[0], eyes(e[0], e[1], e[2] if len(e) > 2 else None, 'open')[0], mouth_in_frame(style, p)]
            layers += [make(look[k], look['hair']) for k, make in (('hair_front', hair_front),) if look.get(k)]
            if look.get('accessory'):
                layers.append(accessory(*look['accessory']))
            top = look.get('top') or look.get('sleeve')
            name = f'skin_{cid}_{skin_name}'
            with open(os.path.join(SHOP, name + '.svg'), 'w') as f:
                f.write(portrait([l[0] if isinstance(l, tuple) else l for l in layers], top, TILE_BACKS[i % len(TILE_BACKS)]))
            tiles.append(dict(skin=skin_name, icon=name))
        TILES[cid] = tiles
    named = {n for k in skins.values() for n in k}
    start = {s: next(iter(default[s])) for s in SLOTS if s in default and s not in ('mic_fall', 'sweat')}
    start.update({s: s for s in ('hair_back', 'hair_front', 'accessory', 'cape', 'tail') if s in named})
    start['eyes'] = 'eyes'
    start['mouth'] = 'mouth_idle'
    slots = [dict(name=s, bone=SLOT_BONE[s], **({'attachment': start[s]} if s in start else {})) for s in SLOTS]
    data = {'bones': [clean(b) for b in rig.bones()], 'slots': slots, 'skins': skins, 'animations': rig.animations()}
    with open(os.path.join(RIGS, cid + '.json'), 'w') as f:
        json.dump(data, f, indent=1)
        f.write('\n')
    return list(skins)


TILES = {}


def mouth_in_frame(style, p):
    """The resting mouth placed in the head frame, for portraits."""
    text, w, h, _ = mouth('idle', style)
    body = text.strip()[text.index('>') + 1:-len('</svg>')]
    return head_layer(f'<g transform="translate({160 - w / 2} {300 - p["mouth_y"] - h / 2})">{body}</g>')[0]


def same_picture(a, b):
    if not os.path.exists(os.path.join(PARTS, b + '.svg')):
        return True  # already folded into the default's picture
    with open(os.path.join(PARTS, a + '.svg')) as fa, open(os.path.join(PARTS, b + '.svg')) as fb:
        return fa.read() == fb.read()


def clean(b):
    return {k: v for k, v in b.items() if not (k in ('x', 'y', 'rotation') and v == 0)}


def main():
    os.makedirs(PARTS, exist_ok=True)
    os.makedirs(RIGS, exist_ok=True)
    for f in os.listdir(PARTS):
        if f.endswith('.svg'):
            os.remove(os.path.join(PARTS, f))
    os.makedirs(SHOP, exist_ok=True)
    for cid, figure in CHARACTERS.items():
        skins = build(cid, figure)
        print(f'{cid}: {len(skins)} skins ({", ".join(skins)})')
    for active, name in ((True, 'icon_key_on'), (False, 'icon_key_off')):
        with open(os.path.join(SHOP, name + '.svg'), 'w') as f:
            f.write(key(active))
    index = dict(boySkeleton='boy', girlSkeleton='girl', boy=TILES['boy'], girl=TILES['girl'],
                 iconCoin='coin', iconCoinLuckyWheel='coin', keys=['icon_key_on', 'icon_key_off'])
    with open(os.path.join(ROOT, 'assets', 'characters', 'skins', 'skins.json'), 'w') as f:
        json.dump(index, f, indent=1)
        f.write('\n')
    print(f'{len(written)} part pictures in {os.path.relpath(PARTS, ROOT)}')


if __name__ == '__main__':
    main()
