"""Bones, slots and the animation set of the singers' shared rig, with the arm poses solved by inverse kinematics."""
import math

MOUTH_OF = {'iii': 'iii', 'ooo': 'ooo', 'aaa': 'aaa', 'eee': 'eee'}


def _m(x, y, rot, sx=1, sy=1):
    """Row-vector 2D affine (a, b, c, d, tx, ty) of scale, then rotation (degrees, CCW), then translation."""
    r = math.radians(rot)
    cs, sn = math.cos(r), math.sin(r)
    return (sx * cs, sx * sn, -sy * sn, sy * cs, x, y)


def _mul(m, n):
    a, b, c, d, tx, ty = m
    A, B, C, D, TX, TY = n
    return (a * A + b * C, a * B + b * D, c * A + d * C, c * B + d * D, tx * A + ty * C + TX, tx * B + ty * D + TY)


def _pt(m, x, y):
    a, b, c, d, tx, ty = m
    return (x * a + y * c + tx, x * b + y * d + ty)


def down_angle(vx, vy):
    """Bone rotation that turns its (0, -1) axis along (vx, vy)."""
    return math.degrees(math.atan2(vx, -vy))


def up_angle(vx, vy):
    """Rotation that turns (0, 1) along (vx, vy)."""
    return math.degrees(math.atan2(-vx, vy))


def wrap(a):
    return (a + 180) % 360 - 180


def ik(sx, sy, tx, ty, a, b, outward):
    """Two-bone arm from shoulder (sx, sy) to target: (upper, lower-relative) rotations; the elbow bends towards outward x."""
    dx, dy = tx - sx, ty - sy
    d = max(1e-3, min(math.hypot(dx, dy), a + b - 0.5, ))
    d = max(d, abs(a - b) + 0.5)
    base = math.atan2(dy, dx)
    alpha = math.acos(max(-1, min(1, (a * a + d * d - b * b) / (2 * a * d))))
    best = None
    for sgn in (1, -1):
        ang = base + sgn * alpha
        ex, ey = sx + a * math.cos(ang), sy + a * math.sin(ang)
        score = ex * outward - ey * 0.2
        if best is None or score > best[0]:
            best = (score, ang, ex, ey)
    _, ang, ex, ey = best
    ux, uy = math.cos(ang), math.sin(ang)
    upper = down_angle(ux, uy)
    lx, ly = tx - ex, ty - ey
    lower = down_angle(lx, ly) - upper
    return upper, wrap(lower), (ex, ey)


class Rig:
    def __init__(self, p):
        self.p = p
        s = p['shoulder'] / 2 - 20
        self.sh = p['torso_h'] - 24
        self.shoulder_back = (-s, self.sh)
        self.shoulder_front = (s, self.sh)
        self.head_y = p['torso_h'] - 8
        self.mouth = (0, self.head_y + p['mouth_y'] * p['head_scale'])

    def bones(self):
        p = self.p
        base = self.pose_angles(BASE)
        return [
            dict(name='root'),
            dict(name='hip', parent='root', y=p['hip']),
            dict(name='leg_back', parent='hip', x=-p['leg_x']),
            dict(name='leg_front', parent='hip', x=p['leg_x']),
            dict(name='tail', parent='hip', x=-20, y=20),
            dict(name='torso', parent='hip'),
            dict(name='body', parent='torso'),
            dict(name='head', parent='torso', y=self.head_y),
            dict(name='arm_back', parent='torso', x=self.shoulder_back[0], y=self.sh, rotation=r(base['arm_back'])),
            dict(name='forearm_back', parent='arm_back', y=-p['arm_up'], rotation=r(base['forearm_back'])),
            dict(name='arm_front', parent='torso', x=self.shoulder_front[0], y=self.sh, rotation=r(base['arm_front'])),
            dict(name='forearm_front', parent='arm_front', y=-p['arm_up'], rotation=r(base['forearm_front'])),
            dict(name='mic', parent='forearm_front', y=-p['arm_lo'], rotation=r(base['mic'])),
            dict(name='mic_fall', parent='root', **self.mic_fall_setup()),
        ]

    def pose_angles(self, pose):
        """Bone rotations (absolute, in parent space) of a pose given by hand targets in torso space."""
        p = self.p
        bx, by = pose['free']
        fx, fy = pose['hand']
        a_back, f_back, _ = ik(*self.shoulder_back, bx, by, p['arm_up'], p['arm_lo'], -1)
        a_front, f_front, _ = ik(*self.shoulder_front, fx, fy, p['arm_up'], p['arm_lo'], 1)
        mdx, mdy = pose.get('mic_dir', DEFAULTS['mic_dir'])
        mic = wrap(up_angle(mdx, mdy) - a_front - f_front)
        return {'arm_back': a_back, 'forearm_back': f_back, 'arm_front': a_front, 'forearm_front': f_front, 'mic': mic}

    def mic_world(self, pose):
        """The mic bone's skeleton-space position and rotation in a pose."""
        p = self.p
        ang = self.pose_angles(pose)
        hip = _m(pose.get('hip_x', 0), p['hip'] + pose.get('hip_y', 0), 0)
        torso = _mul(_m(0, 0, pose.get('lean', 0)), hip)
        arm = _mul(_m(self.shoulder_front[0], self.sh, ang['arm_front']), torso)
        fore = _mul(_m(0, -p['arm_up'], ang['forearm_front']), arm)
        mic = _mul(_m(0, -p['arm_lo'], ang['mic']), fore)
        x, y = _pt(mic, 0, 0)
        ux, uy = _pt(mic, 0, 1)
        return x, y, math.degrees(math.atan2(-(ux - x), uy - y))

    def mic_fall_setup(self):
        x, y, rot = self.mic_world(DROP_HOLD)
        return dict(x=r(x), y=r(y), rotation=r(rot))

    # ---- animations ----

    def bone_keys(self, frames):
        """frames: list of (time, pose, curve). Returns the 'bones' timelines over the set-up pose."""
        base = self.pose_angles(BASE)
        out = {}

        def add(bone, prop, key):
            out.setdefault(bone, {}).setdefault(prop, []).append(key)

        for t, pose, curve in frames:
            ang = self.pose_angles(pose)
            c = {'curve': curve} if curve != 'linear' else {}
            for b in ('arm_back', 'forearm_back', 'arm_front', 'forearm_front', 'mic'):
                add(b, 'rotate', dict(time=r(t), value=r(wrap(ang[b] - base[b])), **c))
            add('hip', 'translate', dict(time=r(t), x=r(pose.get('hip_x', 0)), y=r(pose.get('hip_y', 0)), **c))
            add('torso', 'rotate', dict(time=r(t), value=r(pose.get('lean', 0)), **c))
            sx, sy = pose.get('body_scale', (1, 1))
            add('body', 'scale', dict(time=r(t), x=r(sx, 3), y=r(sy, 3), **c))
            add('head', 'rotate', dict(time=r(t), value=r(pose.get('head_rot', 0)), **c))
            hx, hy = pose.get('head_move', (0, 0))
            add('head', 'translate', dict(time=r(t), x=r(hx), y=r(hy), **c))
            add('leg_back', 'rotate', dict(time=r(t), value=r(pose.get('leg_back', 0)), **c))
            add('leg_front', 'rotate', dict(time=r(t), value=r(pose.get('leg_front', 0)), **c))
            add('tail', 'rotate', dict(time=r(t), value=r(pose.get('tail', 0)), **c))
        return out

    def animations(self):
        anims = {}
        anims['idle'] = {'bones': self.bone_keys([(0, BASE, 'inOutSine'), (0.8, BREATH, 'inOutSine'), (1.6, BASE, 'linear')]),
                         'slots': {'eyes': {'attachment': [dict(time=0, name='eyes'), dict(time=1.22, name='eyes_blink'), dict(time=1.32, name='eyes')]}}}
        for vowel, pose in SING.items():
            frames = [(0, blend(BASE, pose, 0.45), 'outBack'), (0.1, pose, 'inOutSine'), (0.42, blend(BASE, pose, 0.85), 'inOutSine'),
                      (0.56, blend(BASE, pose, 0.6), 'linear')]
            anims[vowel] = {'bones': self.bone_keys(frames),
                            'slots': {'mouth': {'attachment': [dict(time=0, name='mouth_' + vowel), dict(time=0.5, name='mouth_idle')]}}}
        for vowel, pose in SAD.items():
            frames = [(0, blend(BASE, pose, 0.4), 'outQuad'), (0.16, pose, 'inOutSine'), (0.5, blend(pose, SAD_LOW, 0.5), 'inOutSine'),
                      (0.7, blend(BASE, pose, 0.7), 'linear')]
            anims['sad ' + vowel] = {'bones': self.bone_keys(frames), 'slots': {
                'mouth': {'attachment': [dict(time=0, name='mouth_sad')]},
                'eyes': {'attachment': [dict(time=0, name='eyes_sad')]},
                'sweat': {'attachment': [dict(time=0, name='sweat'), dict(time=0.66, name=None)],
                          'color': [dict(time=0, color='#ffffff00'), dict(time=0.12, color='#ffffffff'), dict(time=0.5, color='#ffffffff'), dict(time=0.66, color='#ffffff00')]},
                'head': {'color': [dict(time=0, color='#ffffffff'), dict(time=0.16, color='#c8c8ffff', curve='outQuad'), dict(time=0.7, color='#ffffffff')]}}}
        anims['mic drop'] = self.mic_drop()
        return anims

    def mic_drop(self):
        frames = [(0, BASE, 'outBack'), (0.32, DROP_HOLD, 'linear'), (0.45, DROP_HOLD, 'inOutSine'), (0.8, DROP_AFTER, 'inOutSine'), (1.5, DROP_REST, 'linear')]
        bones = self.bone_keys(frames)
        x, y, rot = self.mic_world(DROP_HOLD)
        ground = 14 - y
        spin = 90 if rot <= 0 else -90
        bones['mic_fall'] = {
            'translate': [dict(time=0.45, x=0, y=0, curve='inQuad'), dict(time=0.82, x=r(18), y=r(ground), curve='outQuad'),
                          dict(time=0.92, x=r(24), y=r(ground + 22), curve='inQuad'), dict(time=1.02, x=r(28), y=r(ground))],
            'rotate': [dict(time=0.45, value=0, curve='inQuad'), dict(time=0.82, value=r(spin - rot)), dict(time=1.02, value=r(spin - rot))],
        }
        slots = {
            'mic': {'attachment': [dict(time=0, name='mic'), dict(time=0.45, name=None)]},
            'mic_fall': {'attachment': [dict(time=0, name=None), dict(time=0.45, name='mic')]},
            'mouth': {'attachment': [dict(time=0, name='mouth_idle'), dict(time=0.2, name='mouth_iii'), dict(time=0.6, name='mouth_idle')]},
            'eyes': {'attachment': [dict(time=0, name='eyes'), dict(time=0.5, name='eyes_blink')]},
        }
        return {'duration': 1.5, 'bones': bones, 'slots': slots}


def r(v, n=2):
    v = round(float(v), n)
    return 0 if v == 0 else v


def blend(a, b, t):
    out = {}
    for k in set(a) | set(b):
        va, vb = a.get(k, DEFAULTS[k]), b.get(k, DEFAULTS[k])
        out[k] = tuple(x + (y - x) * t for x, y in zip(va, vb)) if isinstance(va, tuple) else va + (vb - va) * t
    return out


DEFAULTS = {'free': (-80, -40), 'hand': (40, 60), 'hip_x': 0, 'hip_y': 0, 'lean': 0, 'body_scale': (1, 1), 'head_rot': 0,
            'head_move': (0, 0), 'leg_back': 0, 'leg_front': 0, 'tail': 0, 'mic_dir': (-0.25, 1)}

# Hand targets are in torso space: y 0 at the hip, the shoulders near 120-150.
BASE = {'free': (-82, -6), 'hand': (44, 70), 'tail': 0}
BREATH = {'free': (-84, -2), 'hand': (44, 76), 'body_scale': (1, 1.03), 'head_move': (0, 4), 'head_rot': 1.5, 'hip_y': -2, 'tail': 8}
SING = {
    'iii': {'free': (-200, 150), 'hand': (36, 84), 'lean': 9, 'hip_x': -14, 'head_rot': 8, 'leg_back': -6, 'leg_front': 4, 'tail': 20},
    'ooo': {'free': (-120, -40), 'hand': (34, 66), 'hip_y': -24, 'body_scale': (1.05, 0.95), 'head_move': (0, -8), 'leg_back': -11, 'leg_front': 11, 'tail': -10},
    'aaa': {'free': (-190, 270), 'hand': (34, 92), 'hip_y': 10, 'body_scale': (0.97, 1.05), 'head_move': (0, 10), 'head_rot': 3, 'tail': 24},
    'eee': {'free': (-70, 20), 'hand': (200, 150), 'mic_dir': (0.5, 1), 'lean': -9, 'hip_x': 14, 'head_rot': -8, 'leg_back': -4, 'leg_front': 6, 'tail': -20},
}
# Hand targets use the elbow room below the shoulders; 'mic_dir' keeps the mic off the face.
SAD_LOW = {'free': (-70, -40), 'hand': (62, -34), 'mic_dir': (0.4, -1), 'hip_y': -14, 'body_scale': (1.02, 0.95), 'head_move': (0, -16)}
SAD = {
    'iii': dict(SAD_LOW, lean=5, head_rot=7, hip_x=-6),
    'ooo': dict(SAD_LOW, hip_y=-26, head_move=(0, -24), leg_back=-8, leg_front=8, body_scale=(1.04, 0.92)),
    'aaa': dict(SAD_LOW, free=(-150, 20), hand=(150, 20), mic_dir=(0.9, 0.3), head_move=(0, -8)),
    'eee': dict(SAD_LOW, lean=-5, head_rot=-7, hip_x=6),
}
DROP_HOLD = {'free': (-60, 10), 'hand': (220, 120), 'mic_dir': (0, -1), 'lean': -3, 'head_rot': -6}
DROP_AFTER = {'free': (-60, 10), 'hand': (90, -20), 'mic_dir': (0, -1), 'lean': -2, 'head_rot': 6, 'head_move': (0, 2)}
DROP_REST = {'free': (-62, 8), 'hand': (66, -30), 'mic_dir': (0, -1), 'lean': 0, 'head_rot': 5}
