#!/usr/bin/env python3
"""Writes the game's modelled objects: the mesh files in content/assets/*.obj and the weapon model
prefabs in content/prefabs/models/*.json that place them.

Each mesh file holds one model as named objects, one object per colour (the renderer draws one colour
per mesh): "pistol/slide" is the object "slide" of content/assets/pistol.obj. The model prefabs hold
the visible part of a weapon in the hand (weapon, hand and sleeve); the rigs (content/prefabs/rig/
camera.json, thumbs.json, shopstand.json) place them under their hand objects, where the muzzles and
the animated transforms ("Barrels", "Strap", "HeldAxe") stay. Run from anywhere:
    python3 tools/gen_models.py
Units are metres in the game's axes (+X right, +Y up, +Z forward), as the hand objects of the rig hold them.
"""
import math, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import jsonpack
from meshkit import (Mesh, merge, rbox, lathe, cylinder, tube, torus, sphere, capsule, chain, rot, write_obj)

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
ASSETS = os.path.join(ROOT, "assets")
MODELS = os.path.join(ROOT, "prefabs", "models")
HEADER = "Written by tools/gen_models.py: change the generator and run it again rather than editing this file."

SKIN = "skin"
SLEEVE = "#3b4a6b"
Z = (0, 0, 1)

# ---- hands --------------------------------------------------------------------------------------
# A right hand closed round a grip standing along +Y at the origin (grip about 4.4 cm wide, 6 cm deep):
# the back of the hand on the right, three fingers round the front, the index finger laid along the
# frame, the thumb over the left side.


def right_hand():
    m = Mesh()
    m.add(rbox((0.013, 0.04, 0.034), 0.011, center=(0.031, -0.004, -0.006)))
    m.add(rbox((0.022, 0.034, 0.012), 0.009, center=(0.01, -0.008, -0.036)))
    for y, r in ((0.014, 0.0108), (-0.009, 0.0104), (-0.031, 0.0094)):
        m.add(chain([(0.036, y, 0.014), (0.032, y, 0.040), (0.006, y, 0.048), (-0.018, y, 0.038)], r))
    m.add(chain([(0.034, 0.038, 0.012), (0.031, 0.044, 0.046), (0.028, 0.046, 0.074)], 0.0098, radii=[0.0105, 0.0098, 0.009]))
    m.add(chain([(0.006, 0.028, -0.03), (-0.021, 0.044, -0.008), (-0.029, 0.05, 0.024)], 0.012, radii=[0.0135, 0.0118, 0.0105]))
    m.add(capsule((0.016, -0.03, -0.028), (0.012, -0.052, -0.07), 0.025))
    return m


# The wrist of right_hand(), where the sleeve starts, in the hand's own frame.
WRIST = (0.012, -0.06, -0.08)


def euler_for(direction):
    """Euler degrees (X, Y) turning a capsule's +Y onto a direction."""
    dx, dy, dz = direction
    l = math.sqrt(dx * dx + dy * dy + dz * dz)
    dx, dy, dz = dx / l, dy / l, dz / l
    return [round(math.degrees(math.acos(max(-1.0, min(1.0, dy)))), 2), round(math.degrees(math.atan2(dx, dz)), 2), 0]


def transform_point(p, euler, t):
    m = rot(*euler)
    q = tuple(m[i][0] * p[0] + m[i][1] * p[1] + m[i][2] * p[2] for i in range(3))
    return [round(q[i] + t[i], 4) for i in range(3)]


def hand_objects(grip, grip_tilt, left=False, forearm=(0.1, -0.22, -0.97), sleeve_colour=SLEEVE):
    """The hand round a grip at `grip` (tilted back by grip_tilt degrees) and its sleeve."""
    # The sleeve is the built-in capsule (2 long, 1 wide), shared with the figures' limbs: no mesh of its own to draw.
    sx = -1 if left else 1
    g = [grip[0] * sx, grip[1], grip[2]]
    wrist = transform_point((WRIST[0] * sx, WRIST[1], WRIST[2]), (grip_tilt, 0, 0), g)
    l = math.sqrt(sum(c * c for c in forearm))
    fa = [c / l for c in forearm]
    fa[0] *= sx
    half = 0.17
    centre = [round(wrist[i] + fa[i] * (half - 0.02), 4) for i in range(3)]
    return [
        obj("Hand", "hands/left" if left else "hands/right", SKIN, position=g, rotation=[grip_tilt, 0, 0]),
        obj("Sleeve", "capsule", sleeve_colour, position=centre, rotation=euler_for([-c for c in fa]), scale=[0.088, half, 0.088]),
    ]


# ---- pistol family (the two-handed guns) ----------------------------------------------------------
# Laid out as the rig's hand objects hold them: bore along +Z at y 0.04, slide from z -0.07 to 0.19,
# grip centre (0, -0.052, -0.032) raked back 12 degrees.

PISTOL_GRIP = (0, -0.052, -0.032)


def pistol_frame():
    m = Mesh()
    m.add(rbox((0.023, 0.014, 0.085), 0.006, center=(0, 0.006, 0.07)))
    m.add(rbox((0.021, 0.052, 0.029), 0.011, center=PISTOL_GRIP, rotation=rot(x=12)))
    for sx in (-1, 1):
        m.add(rbox((0.002, 0.034, 0.02), 0.0015, center=(0.021 * sx, -0.056, -0.034), rotation=rot(x=12)))
    m.add(rbox((0.024, 0.006, 0.032), 0.004, center=(0, -0.104, -0.045), rotation=rot(x=12)))
    m.add(rbox((0.02, 0.006, 0.013), 0.005, center=(0, -0.002, -0.064)))
    # Trigger guard: a bar under the frame and its rounded front.
    m.add(rbox((0.0055, 0.0035, 0.03), 0.003, center=(0, -0.034, 0.04)))
    m.add(rbox((0.0055, 0.019, 0.004), 0.003, center=(0, -0.017, 0.07)))
    m.add(rbox((0.003, 0.011, 0.0035), 0.002, center=(0, -0.016, 0.038), rotation=rot(x=14)))
    # The bore's end, deep in the slide.
    m.add(tube(0.011, 0.005, 0.012, 14, center=(0, 0.04, 0.192), axis=Z))
    m.add(cylinder(0.0052, 0.004, 10, center=(0, 0.04, 0.19), axis=Z))
    m.add(rbox((0.006, 0.01, 0.007), 0.003, center=(0, 0.036, -0.074)))
    return m


def pistol_slide():
    m = Mesh()
    m.add(rbox((0.026, 0.022, 0.13), 0.007, center=(0, 0.04, 0.06)))
    m.add(rbox((0.004, 0.005, 0.007), 0.002, center=(0, 0.065, 0.176)))
    for sx in (-1, 1):
        m.add(rbox((0.0045, 0.006, 0.006), 0.002, center=(0.0085 * sx, 0.065, -0.056)))
        for i in range(5):
            m.add(rbox((0.0016, 0.015, 0.0022), 0.001, center=(0.0262 * sx, 0.042, -0.062 + i * 0.009)))
    return m


def revolver():
    metal = Mesh()
    metal.add(cylinder(0.0135, 0.15, 16, bevel=0.002, center=(0, 0.046, 0.125), axis=Z))
    metal.add(rbox((0.0065, 0.005, 0.075), 0.003, center=(0, 0.06, 0.125)))
    metal.add(rbox((0.0095, 0.011, 0.07), 0.004, center=(0, 0.03, 0.125)))
    metal.add(rbox((0.003, 0.008, 0.008), 0.002, center=(0, 0.068, 0.19)))
    drum = cylinder(0.031, 0.058, 24, bevel=0.007, center=(0, 0.032, 0.018), axis=Z)
    metal.add(drum)
    for k in range(6):
        a = math.radians(60 * k + 30)
        metal.add(cylinder(0.0055, 0.05, 8, center=(0.032 * math.cos(a), 0.032 + 0.032 * math.sin(a), 0.018), axis=Z))
    metal.add(rbox((0.014, 0.03, 0.055), 0.006, center=(0, 0.024, 0.0)))
    metal.add(rbox((0.011, 0.006, 0.05), 0.004, center=(0, 0.062, 0.01)))
    metal.add(rbox((0.006, 0.012, 0.008), 0.003, center=(0, 0.066, -0.05), rotation=rot(x=-25)))
    metal.add(rbox((0.0055, 0.0035, 0.028), 0.003, center=(0, -0.034, 0.02)))
    metal.add(rbox((0.0055, 0.018, 0.004), 0.003, center=(0, -0.018, 0.046)))
    metal.add(rbox((0.003, 0.011, 0.0035), 0.002, center=(0, -0.016, 0.02), rotation=rot(x=14)))
    grip = Mesh()
    grip.add(rbox((0.019, 0.05, 0.026), 0.013, center=(0, -0.05, -0.038), rotation=rot(x=18)))
    grip.add(sphere(0.024, 14, 8, center=(0, -0.098, -0.056), scale=(0.8, 0.6, 1.1)))
    return [("metal", metal), ("grip", grip)]


def snake_gun():
    body = Mesh()
    body.add(lathe([(0, -0.1), (0.02, -0.095), (0.032, -0.07), (0.036, -0.02), (0.034, 0.04), (0.026, 0.085), (0.018, 0.1), (0.016, 0.13), (0, 0.13)],
                   20, smooth=40, rotation=rot(x=90), center=(0, 0.045, 0.05)))
    for z in (-0.02, 0.01, 0.04):
        body.add(torus(0.035, 0.0045, 20, 6, center=(0, 0.045, z + 0.05), axis=Z))
    # The snake's head at the muzzle: flattened, with brow ridges.
    body.add(sphere(0.024, 16, 10, center=(0, 0.047, 0.19), scale=(1.05, 0.7, 1.3)))
    for sx in (-1, 1):
        body.add(sphere(0.008, 8, 6, center=(0.013 * sx, 0.061, 0.196)))
    frame = pistol_frame()
    frame.add(tube(0.009, 0.005, 0.01, 12, center=(0, 0.045, 0.222), axis=Z))
    return [("body", body), ("frame", frame)]


def grenade_pistol():
    barrel = Mesh()
    barrel.add(tube(0.036, 0.027, 0.17, 24, center=(0, 0.048, 0.1), axis=Z, bevel=0.003))
    for z in (0.03, 0.16):
        barrel.add(tube(0.039, 0.034, 0.014, 24, center=(0, 0.048, z), axis=Z, bevel=0.002))
    barrel.add(rbox((0.03, 0.03, 0.03), 0.01, center=(0, 0.04, -0.02)))
    frame = pistol_frame()
    frame.add(cylinder(0.028, 0.004, 20, center=(0, 0.048, 0.03), axis=Z))
    frame.add(rbox((0.006, 0.014, 0.004), 0.002, center=(0, 0.092, 0.0)))
    frame.add(rbox((0.012, 0.003, 0.004), 0.0015, center=(0, 0.104, 0.0)))
    frame.add(cylinder(0.008, 0.066, 12, center=(0, 0.015, 0.03), axis=(1, 0, 0)))
    return [("barrel", barrel), ("frame", frame)]


# ---- one-handed weapons (their hand objects are scaled 0.72; these are the sizes before it) ------

def shotgun():
    metal = Mesh()
    metal.add(tube(0.018, 0.011, 0.5, 18, center=(0, 0.036, 0.215), axis=Z, bevel=0.002))
    metal.add(cylinder(0.015, 0.38, 16, bevel=0.003, center=(0, 0.004, 0.21), axis=Z))
    metal.add(rbox((0.023, 0.036, 0.075), 0.008, center=(0, 0.02, -0.035)))
    metal.add(rbox((0.004, 0.005, 0.004), 0.002, center=(0, 0.058, 0.455)))
    metal.add(rbox((0.0055, 0.0035, 0.028), 0.003, center=(0, -0.03, 0.0)))
    metal.add(rbox((0.003, 0.011, 0.0035), 0.002, center=(0, -0.014, 0.0), rotation=rot(x=14)))
    metal.add(cylinder(0.006, 0.05, 10, center=(0.026, 0.03, -0.03), axis=(1, 0, 0)))
    wood = Mesh()
    pump = lathe([(0, -0.07), (0.022, -0.07), (0.026, -0.062), (0.026, 0.062), (0.022, 0.07), (0, 0.07)], 18, smooth=30,
                 rotation=rot(x=90), center=(0, 0.006, 0.24))
    wood.add(pump)
    for k in range(5):
        wood.add(torus(0.026, 0.003, 18, 5, center=(0, 0.006, 0.2 + 0.02 * k), axis=Z))
    wood.add(rbox((0.02, 0.05, 0.027), 0.012, center=(0, -0.045, -0.08), rotation=rot(x=16)))
    wood.add(rbox((0.02, 0.036, 0.055), 0.012, center=(0, 0.004, -0.155), rotation=rot(x=-6)))
    wood.add(rbox((0.021, 0.044, 0.01), 0.007, center=(0, 0.0, -0.21), rotation=rot(x=-6)))
    return [("metal", metal), ("wood", wood)]


def minigun():
    # The barrels turn as one about the Barrels object's Z axis, which sits on the gun's bore line.
    barrels = Mesh()
    for k in range(6):
        a = math.radians(60 * k)
        c = (0.034 * math.cos(a), 0.034 * math.sin(a), 0.0)
        barrels.add(tube(0.0115, 0.0065, 0.4, 12, center=c, axis=Z))
    barrels.add(cylinder(0.013, 0.4, 10, center=(0, 0, 0), axis=Z))
    for z, r in ((-0.16, 0.05), (0.06, 0.048), (0.17, 0.049)):
        barrels.add(cylinder(r, 0.014, 24, bevel=0.003, center=(0, 0, z), axis=Z))
    body = Mesh()
    body.add(rbox((0.046, 0.046, 0.07), 0.014, center=(0, 0.03, -0.04)))
    body.add(cylinder(0.036, 0.05, 20, bevel=0.007, center=(0, 0.03, -0.12), axis=Z))
    body.add(cylinder(0.022, 0.024, 16, bevel=0.005, center=(0, 0.03, -0.155), axis=Z))
    for sx in (-1, 1):
        body.add(rbox((0.004, 0.032, 0.05), 0.002, center=(0.048 * sx, 0.03, -0.04)))
    body.add(torus(0.04, 0.007, 20, 6, center=(0, 0.076, -0.04), axis=(1, 0, 0), arc=180, start=90))
    body.add(rbox((0.03, 0.03, 0.04), 0.008, center=(-0.066, 0.005, -0.04)))
    body.add(rbox((0.02, 0.05, 0.026), 0.011, center=(0, -0.045, -0.04), rotation=rot(x=10)))
    return [("barrels", barrels), ("body", body)]


def rocket_launcher():
    tubem = Mesh()
    tubem.add(tube(0.052, 0.044, 0.52, 24, center=(0, 0.05, 0.08), axis=Z, bevel=0.003))
    tubem.add(lathe([(0.044, 0), (0.052, 0), (0.066, -0.07), (0.06, -0.075)], 24, smooth=20, rotation=rot(x=90), center=(0, 0.05, -0.18)))
    fittings = Mesh()
    for z in (-0.12, 0.1, 0.3):
        fittings.add(tube(0.056, 0.05, 0.022, 24, center=(0, 0.05, z), axis=Z, bevel=0.002))
    fittings.add(rbox((0.016, 0.022, 0.05), 0.006, center=(-0.062, 0.08, 0.08)))
    fittings.add(rbox((0.012, 0.02, 0.006), 0.003, center=(-0.062, 0.105, 0.05)))
    fittings.add(rbox((0.012, 0.02, 0.006), 0.003, center=(-0.062, 0.105, 0.11)))
    fittings.add(rbox((0.018, 0.05, 0.026), 0.011, center=(0, -0.042, -0.03), rotation=rot(x=10)))
    fittings.add(rbox((0.02, 0.012, 0.08), 0.006, center=(0, 0.0, -0.02)))
    fittings.add(rbox((0.0055, 0.0035, 0.028), 0.003, center=(0, -0.016, 0.025)))
    warhead = Mesh()
    warhead.add(lathe([(0, -0.05), (0.03, -0.05), (0.036, -0.03), (0.036, 0.0), (0.03, 0.03), (0.016, 0.06), (0.004, 0.075), (0, 0.076)],
                      20, smooth=35, rotation=rot(x=90), center=(0, 0.05, 0.33)))
    return [("tube", tubem), ("fittings", fittings), ("warhead", warhead)]


def missile():
    """The reward rocket in flight, in the projectile's own units (it is scaled 0.16): nose to +Z."""
    body = Mesh()
    body.add(lathe([(0, -1.1), (0.38, -1.1), (0.45, -1.0), (0.45, 0.5), (0.42, 0.62), (0, 0.62)], 20, smooth=30, rotation=rot(x=90)))
    for k in range(4):
        fin = rbox((0.03, 0.34, 0.28), 0.02, center=(0, 0.62, -0.75)).moved(r=rot(z=90 * k + 45))
        body.add(fin)
    nose = Mesh()
    nose.add(lathe([(0, 0.55), (0.44, 0.55), (0.44, 0.75), (0.36, 1.05), (0.2, 1.3), (0.05, 1.42), (0, 1.43)], 20, smooth=35, rotation=rot(x=90)))
    return [("body", body), ("nose", nose)]


def sling():
    wood = Mesh()
    wood.add(chain([(0, -0.06, 0.02), (0, 0.02, 0.02), (0, 0.09, 0.02)], 0.016, radii=[0.017, 0.016, 0.018]))
    for sx in (-1, 1):
        wood.add(chain([(0, 0.09, 0.02), (0.028 * sx, 0.12, 0.02), (0.045 * sx, 0.165, 0.02), (0.05 * sx, 0.19, 0.02)], 0.012,
                       radii=[0.016, 0.013, 0.011, 0.011]))
    for k in range(4):
        wood.add(torus(0.0175, 0.0035, 14, 5, center=(0, -0.03 + 0.018 * k, 0.02)))
    band = Mesh()
    # Under the Strap object (0, 0.16, 0.02), which turns while the sling swings: bands and the pouch.
    for sx in (-1, 1):
        band.add(chain([(0.05 * sx, 0.025, 0), (0.022 * sx, 0.045, -0.004), (0.009 * sx, 0.056, 0)], 0.0045))
    band.add(rbox((0.014, 0.01, 0.012), 0.006, center=(0, 0.052, 0)))
    return [("fork", wood), ("band", band)]


def axe():
    """Held along +Y about the handle's middle, the blade out to +X at the top."""
    handle = Mesh()
    handle.add(chain([(0.0, -0.16, 0), (-0.006, -0.05, 0), (-0.004, 0.06, 0), (0.002, 0.15, 0)], 0.017, radii=[0.019, 0.016, 0.016, 0.017]))
    handle.add(sphere(0.022, 12, 8, center=(0.002, -0.165, 0), scale=(1, 0.8, 1)))
    head = Mesh()
    head.add(rbox((0.03, 0.03, 0.022), 0.008, center=(0.004, 0.13, 0)))
    # The blade: a wedge that thins to its edge and flares up and down toward it.
    blade = Mesh()
    prof = []
    pts = [(0.02, -0.022, 0.013), (0.065, -0.04, 0.008), (0.105, -0.062, 0.003), (0.112, -0.062, 0.001)]
    top = [(0.02, 0.022, 0.013), (0.065, 0.03, 0.008), (0.105, 0.048, 0.003), (0.112, 0.048, 0.001)]
    idx = []
    for (xb, yb, tb), (xt, yt, tt) in zip(pts, top):
        row = []
        for x, y, t in ((xb, yb, tb), (xt, yt, tt)):
            row.append((blade.corner((x, y, t), (0, 0, 1)), blade.corner((x, y, -t), (0, 0, -1))))
        idx.append(row)
    for i in range(len(idx) - 1):
        (b0f, b0b), (t0f, t0b) = idx[i]
        (b1f, b1b), (t1f, t1b) = idx[i + 1]
        blade.face(b0f, b1f, t1f, t0f)
        blade.face(b0b, t0b, t1b, b1b)
    # Edges top and bottom, and the sharpened edge.
    for i in range(len(pts) - 1):
        for row in (0, 1):
            a = blade.p[idx[i][row][0]]
            b = blade.p[idx[i + 1][row][0]]
            n = (-(b[1] - a[1]), b[0] - a[0], 0) if row == 1 else ((b[1] - a[1]), -(b[0] - a[0]), 0)
            q = [blade.corner(blade.p[idx[i][row][0]], n), blade.corner(blade.p[idx[i + 1][row][0]], n),
                 blade.corner(blade.p[idx[i + 1][row][1]], n), blade.corner(blade.p[idx[i][row][1]], n)]
            blade.face(*q)
    e = len(pts) - 1
    q = [blade.corner(blade.p[idx[e][0][0]], (1, 0, 0)), blade.corner(blade.p[idx[e][1][0]], (1, 0, 0)),
         blade.corner(blade.p[idx[e][1][1]], (1, 0, 0)), blade.corner(blade.p[idx[e][0][1]], (1, 0, 0))]
    blade.face(*q)
    head.add(blade.moved(t=(0, 0.13, 0)))
    head.add(rbox((0.016, 0.018, 0.016), 0.006, center=(-0.03, 0.13, 0)))
    return [("handle", handle), ("head", head)]


# ---- figures ----------------------------------------------------------------------------------------
# The figures' torsos, feet and most of what they wear are this one rounded box, placed and scaled by
# the styles of tools/gen_figures.py: every look of every level shares it, so a crowd in many outfits
# still draws in a handful of batches.

def figure():
    return [("panel", rbox((0.5, 0.5, 0.5), 0.16, seg=3))]


# ---- the final round: targets and the chest ------------------------------------------------------

def target():
    """A gallery target facing the player (-Z): a board of radius 0.5 (the ball's collider), its painted
    face of rings (a separate object, so the round's colour and the burst's grey can each have it),
    shards for the burst and three toppers."""
    board = Mesh()
    board.add(cylinder(0.5, 0.09, 36, bevel=0.025, axis=Z))
    board.add(cylinder(0.08, 0.12, 12, bevel=0.01, center=(0, 0, 0.09), axis=Z))
    face = Mesh()
    for r_out, r_in in ((0.47, 0.39), (0.31, 0.23)):
        face.add(tube(r_out, r_in, 0.012, 36, center=(0, 0, -0.05), axis=Z))
    face.add(cylinder(0.14, 0.014, 28, bevel=0.004, center=(0, 0, -0.051), axis=Z))
    shard = Mesh()
    # A splinter of the board: a thick wedge.
    prof = [(0, 0), (0.5, 0), (0.5, 0.3), (0.12, 0.45)]
    top, bot = [], []
    for x, y in prof:
        top.append((x - 0.25, y - 0.22, 0.12))
        bot.append((x - 0.25, y - 0.22, -0.12))
    shard.add(_prism(top, bot))
    flag = Mesh()
    flag.add(cylinder(0.018, 0.34, 8, center=(0, 0.66, 0.0)))
    flag.add(_prism([(0.02, 0.82, 0.006), (0.24, 0.75, 0.006), (0.02, 0.68, 0.006)],
                    [(0.02, 0.82, -0.006), (0.24, 0.75, -0.006), (0.02, 0.68, -0.006)]))
    star = Mesh()
    pts = []
    for k in range(10):
        a = math.radians(90 + 36 * k)
        r = 0.16 if k % 2 == 0 else 0.07
        pts.append((r * math.cos(a), 0.68 + r * math.sin(a)))
    star.add(_prism([(x, y, 0.03) for x, y in pts], [(x, y, -0.03) for x, y in pts], fan=(0, 0.68)))
    star.add(cylinder(0.018, 0.14, 8, center=(0, 0.54, 0.0)))
    bulb = Mesh()
    bulb.add(sphere(0.09, 14, 10, center=(0, 0.68, 0)))
    bulb.add(cylinder(0.03, 0.12, 10, bevel=0.008, center=(0, 0.56, 0)))
    return [("board", board), ("face", face), ("shard", shard), ("flag", flag), ("star", star), ("bulb", bulb)]


def _prism(top, bot, fan=None):
    """A flat polygon (given twice, front and back) with its sides: shards, pennants, stars."""
    m = Mesh()
    n = len(top)
    front_n = (0, 0, 1) if top[0][2] >= bot[0][2] else (0, 0, -1)
    back_n = tuple(-c for c in front_n)
    cx = sum(p[0] for p in top) / n if fan is None else fan[0]
    cy = sum(p[1] for p in top) / n if fan is None else fan[1]
    for pts, nn in ((top, front_n), (bot, back_n)):
        c = m.corner((cx, cy, pts[0][2]), nn)
        ring = [m.corner(p, nn) for p in pts]
        for i in range(n):
            m.face(c, ring[i], ring[(i + 1) % n])
    for i in range(n):
        a, b = top[i], top[(i + 1) % n]
        d = (b[0] - a[0], b[1] - a[1])
        side = (d[1], -d[0], 0)
        mx, my = (a[0] + b[0]) / 2 - cx, (a[1] + b[1]) / 2 - cy
        if side[0] * mx + side[1] * my < 0:
            side = (-side[0], -side[1], 0)
        q = [m.corner(top[i], side), m.corner(top[(i + 1) % n], side), m.corner(bot[(i + 1) % n], side), m.corner(bot[i], side)]
        m.face(*q)
    return m


def chest():
    """The treasure chest about its base's centre on the ground (2 m wide, 1.4 m deep, 0.9 m to the rim);
    its lid hangs from a hinge on the back edge of the rim (the Lid object, at (0, 0.9, 0.7))."""
    body = Mesh()
    body.add(rbox((0.95, 0.44, 0.66), 0.03, center=(0, 0.45, 0)))
    for y in (0.15, 0.45, 0.75):
        for sz in (-1, 1):
            body.add(rbox((0.93, 0.135, 0.02), 0.015, center=(0, y, 0.665 * sz)))
        for sx in (-1, 1):
            body.add(rbox((0.02, 0.135, 0.63), 0.015, center=(0.955 * sx, y, 0)))
    inside = Mesh()
    inside.add(rbox((0.9, 0.03, 0.6), 0.01, center=(0, 0.84, 0)))
    trim = Mesh()
    for sx in (-1, 1):
        for sz in (-1, 1):
            trim.add(rbox((0.075, 0.47, 0.075), 0.02, center=(0.955 * sx, 0.46, 0.665 * sz)))
    for sx in (-1, 1):
        trim.add(rbox((0.07, 0.465, 0.7), 0.02, center=(0.58 * sx, 0.46, 0)))
    trim.add(rbox((1.0, 0.035, 0.7), 0.015, center=(0, 0.875, 0)))
    trim.add(rbox((1.0, 0.04, 0.7), 0.015, center=(0, 0.04, 0)))
    for sx in (-1, 1):
        for y in (0.2, 0.45, 0.7):
            trim.add(sphere(0.02, 8, 5, center=(0.58 * sx, y, -0.705)))
    trim.add(rbox((0.16, 0.12, 0.02), 0.01, center=(0, 0.8, -0.68)))
    lid = Mesh()
    # Barrel-topped: half a cylinder lying along X, flattened, from the hinge (z 0) to the front (z -1.4).
    shell = lathe([(0, -0.96), (0.7, -0.96), (0.72, -0.94), (0.72, 0.94), (0.7, 0.96), (0, 0.96)], 24, smooth=40, arc=180, start=90)
    lid.add(shell.moved(r=rot(z=-90)).moved(s=(1, 0.62, 1)).moved(t=(0, 0, -0.7)))
    lid.add(rbox((0.96, 0.025, 0.7), 0.01, center=(0, 0.02, -0.7)))
    lidtrim = Mesh()
    for x in (-0.58, 0.58, -0.955, 0.955):
        lidtrim.add(torus(0.73, 0.04, 24, 6, arc=180, start=90).moved(r=rot(z=-90)).moved(s=(1, 0.62, 1)).moved(t=(x, 0, -0.7)))
    lidtrim.add(rbox((1.0, 0.035, 0.035), 0.012, center=(0, 0.03, -1.41)))
    lidtrim.add(rbox((0.1, 0.13, 0.02), 0.01, center=(0, -0.03, -1.43)))
    # The full chest's heap of coins is gold like the trim and still like it: one mesh with it, one batch.
    heap = Mesh()
    import random
    rnd = random.Random(3)
    for k in range(46):
        a = rnd.uniform(0, math.tau)
        d = math.sqrt(rnd.uniform(0, 1))
        x, z = 0.8 * d * math.cos(a), 0.52 * d * math.sin(a)
        y = 0.86 + 0.2 * (1 - d * d) + rnd.uniform(0, 0.03)
        c = cylinder(0.085, 0.018, 10).moved(r=rot(x=rnd.uniform(-35, 35), z=rnd.uniform(-35, 35)), t=(x, y, z))
        heap.add(c)
    # The padlock is the built-in cylinder, placed by the gallery (content/prefabs/rig/gallery.json).
    return [("body", body), ("inside", inside), ("trim", trim), ("gold", merge(trim, heap)), ("lid", lid), ("lidtrim", lidtrim)]


# ---- prefabs -------------------------------------------------------------------------------------

def obj(name, mesh, colour, position=None, rotation=None, scale=None, children=None):
    o = {"name": name}
    if position is not None and any(abs(c) > 1e-9 for c in position):
        o["position"] = position
    if rotation is not None and any(abs(c) > 1e-9 for c in rotation):
        o["rotation"] = rotation
    if scale is not None:
        o["scale"] = scale
    if mesh:
        o["mesh"] = [mesh, colour]
    if children:
        o["children"] = children
    return o


def model(name, children):
    return {"name": name, "children": children}


def pistol_model(name, parts, left):
    kids = [obj(n.capitalize(), mesh, colour) for n, mesh, colour in parts]
    return model(name, kids + hand_objects(PISTOL_GRIP, 12, left=left))


def prefabs():
    out = {}
    pistols = {
        "basketgun": [("slide", "pistol/slide", "#e67e22"), ("frame", "pistol/frame", "darkgrey")],
        "baseballgun": [("metal", "revolver/metal", "#eceae4"), ("grip", "revolver/grip", "#a0522d")],
        "snakegun": [("body", "snakegun/body", "#3ecf6e"), ("frame", "snakegun/frame", "darkgrey")],
        "grenadegun": [("barrel", "grenadepistol/barrel", "#5d7330"), ("frame", "grenadepistol/frame", "darkgrey")],
    }
    for key, parts in pistols.items():
        out[f"{key}_l"] = pistol_model(f"{key.capitalize()}Left", parts, True)
        out[f"{key}_r"] = pistol_model(f"{key.capitalize()}Right", parts, False)
    out["shotgun"] = model("ShotGunModel", [obj("Metal", "shotgun/metal", "#34343e"), obj("Wood", "shotgun/wood", "#8b5a2b")]
                           + hand_objects((0, -0.045, -0.08), 16))
    out["minigun"] = model("MiniGunModel", [
        {"name": "Barrels", "position": [0, 0.03, 0.22], "children": [obj("Spin", "minigun/barrels", "#5a5a66")]},
        obj("Body", "minigun/body", "#3a3d45")] + hand_objects((0, -0.045, -0.04), 10))
    out["rocketlauncher"] = model("RocketLauncherModel", [
        obj("Tube", "rocketlauncher/tube", "#556b2f"), obj("Fittings", "rocketlauncher/fittings", "#2f3238"),
        obj("Warhead", "rocketlauncher/warhead", "red")] + hand_objects((0, -0.042, -0.03), 10))
    out["sling"] = model("SlingModel", [obj("Fork", "sling/fork", "#9a6a3a")] + hand_objects((0, -0.035, 0.02), 0))
    out["sling_band"] = model("SlingBand", [obj("Band", "sling/band", "#7a2a22")])
    out["axe"] = model("AxeModel", [obj("Handle", "axe/handle", "#9a6a3a"), obj("Head", "axe/head", "#c9ced6")])
    out["axe_hand"] = model("AxeHand", hand_objects((0, -0.04, 0.0), 0))
    out["missile"] = model("MissileModel", [obj("Body", "missile/body", "#556b2f"), obj("Nose", "missile/nose", "red")])
    return out


def write_models():
    os.makedirs(ASSETS, exist_ok=True)
    os.makedirs(MODELS, exist_ok=True)
    files = {
        "hands": [("right", right_hand()), ("left", right_hand().mirrored_x())],
        "pistol": [("slide", pistol_slide()), ("frame", pistol_frame())],
        "revolver": revolver(),
        "snakegun": snake_gun(),
        "grenadepistol": grenade_pistol(),
        "shotgun": shotgun(),
        "minigun": minigun(),
        "rocketlauncher": rocket_launcher(),
        "missile": missile(),
        "sling": sling(),
        "axe": axe(),
        "figure": figure(),
        "target": target(),
        "chest": chest(),
    }
    for name, objects in files.items():
        write_obj(os.path.join(ASSETS, name + ".obj"), objects, HEADER)
    for name, prefab in prefabs().items():
        with open(os.path.join(MODELS, name + ".json"), "w") as f:
            f.write(jsonpack.dumps(prefab))
    print(f"wrote {len(files)} mesh files to content/assets and {len(prefabs())} model prefabs to content/prefabs/models")


if __name__ == "__main__":
    write_models()
