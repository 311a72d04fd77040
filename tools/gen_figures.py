#!/usr/bin/env python3
"""Writes the figure prefabs, the enemy (content/prefabs/enemy.json) and the hostage
(content/prefabs/hostage.json), from one description of the rig.

The enemy is a rig of joints (see content/animators/README.md) with fourteen health-bearing body parts
hung under them, each with its exploding piece of small balls beside it. What it wears is set by its
FigureLook: the renderers of each colour role, the wear slots and the styles that fill them (STYLES
below), chosen by the looks of the level's FigureLooks (content/scenes/*.json). Run from the repository root:
    python3 tools/gen_figures.py
"""
import json, math, os, random, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import jsonpack

random.seed(7)

# part code: (joint, mesh, local position, scale, colour)
# The part codes name the sides crossed: an "X-R" part hangs on an L_ joint and an "X-L" part on an R_ joint.
# The body's rules read them that way: a lost "X-R" leg sets leftLegOFF and hops on the right leg (the
# RightHop clip lifts L_Hip), a lost "X-L" leg sets rightLegOFF and hops on the left, and the "RightLeg"
# trigger, which sets rightLegOFF, sits on R_Hip with the "X-L" leg.
PARTS = {
    "X-BODY":   ("Spine",      "figure/panel", (0, 0.24, 0), (0.42, 0.5, 0.26), "shirt"),
    "X-HEAD":   ("Neck",       "sphere",  (0, 0.17, 0),     (0.34, 0.34, 0.34), "skin"),
    "X-RARM":   ("L_Shoulder", "capsule", (0, -0.15, 0),    (0.14, 0.16, 0.14), "shirt"),
    "X-RFHAND": ("L_Elbow",    "capsule", (0, -0.13, 0),    (0.12, 0.14, 0.12), "skin"),
    "X-RHAND":  ("L_Wrist",    "sphere",  (0, -0.05, 0),    (0.13, 0.13, 0.13), "skin"),
    "X-LARM":   ("R_Shoulder", "capsule", (0, -0.15, 0),    (0.14, 0.16, 0.14), "shirt"),
    "X-LFHAND": ("R_Elbow",    "capsule", (0, -0.13, 0),    (0.12, 0.14, 0.12), "skin"),
    "X-LHAND":  ("R_Wrist",    "sphere",  (0, -0.05, 0),    (0.13, 0.13, 0.13), "skin"),
    "X-RTLEG":  ("L_Hip",      "capsule", (0, -0.22, 0),    (0.18, 0.23, 0.18), "pants"),
    "X-RMLEG":  ("L_Knee",     "capsule", (0, -0.22, 0),    (0.15, 0.22, 0.15), "pants"),
    "X-RFOOT":  ("L_Ankle",    "figure/panel", (0, -0.03, 0.05), (0.13, 0.08, 0.25), "shoe"),
    "X-LTLEG":  ("R_Hip",      "capsule", (0, -0.22, 0),    (0.18, 0.23, 0.18), "pants"),
    "X-LMLEG":  ("R_Knee",     "capsule", (0, -0.22, 0),    (0.15, 0.22, 0.15), "pants"),
    "X-LFOOT":  ("R_Ankle",    "figure/panel", (0, -0.03, 0.05), (0.13, 0.08, 0.25), "shoe"),
}

# joint: (parent, local position)
JOINTS = {
    "Hips": (None, (0, 1.0, 0)),
    "Spine": ("Hips", (0, 0.15, 0)),
    "Neck": ("Spine", (0, 0.55, 0)),
    "R_Shoulder": ("Spine", (0.22, 0.45, 0)), "R_Elbow": ("R_Shoulder", (0, -0.3, 0)), "R_Wrist": ("R_Elbow", (0, -0.28, 0)),
    "L_Shoulder": ("Spine", (-0.22, 0.45, 0)), "L_Elbow": ("L_Shoulder", (0, -0.3, 0)), "L_Wrist": ("L_Elbow", (0, -0.28, 0)),
    "R_Hip": ("Hips", (0.12, -0.05, 0)), "R_Knee": ("R_Hip", (0, -0.45, 0)), "R_Ankle": ("R_Knee", (0, -0.45, 0)),
    "L_Hip": ("Hips", (-0.12, -0.05, 0)), "L_Knee": ("L_Hip", (0, -0.45, 0)), "L_Ankle": ("L_Knee", (0, -0.45, 0)),
}

COLLIDER = {"figure/panel": "BoxCollider", "cube": "BoxCollider", "sphere": "SphereCollider", "capsule": "CapsuleCollider"}

# The parts below each limb part: they go with it (hidden, no longer hit) when it is destroyed.
LOWER = {}
for side in "RL":
    for chain in ((f"X-{side}ARM", f"X-{side}FHAND", f"X-{side}HAND"), (f"X-{side}TLEG", f"X-{side}MLEG", f"X-{side}FOOT")):
        for i, code in enumerate(chain[:-1]):
            LOWER[code] = chain[i + 1:]
BALL = 0.085
# Wear slots: objects a style's parts take, off until worn. "hair" and "vest" are the first children of
# the head and the torso (a crack hides the part's first two renderers); the head's other slots ride on
# its crack shell (a hat stays on a cracked head and falls with the shell); a shoulder slot goes with its arm.
HEAD_SLOTS = ["hair2", "hat1", "hat2", "hat3", "hat4", "hat5"]
TORSO_SLOTS = ["torso1", "torso2", "torso3", "torso4"]
SHOULDERS = {"X-RARM": "shoulderR", "X-LARM": "shoulderL"}
SLOTS = ["hair", "vest"] + HEAD_SLOTS + TORSO_SLOTS + list(SHOULDERS.values())


def part(slot, mesh_name, pos, scale, paint, rot=None):
    def r(v):
        return [round(x, 3) for x in v]
    p = {"slot": slot, "mesh": mesh_name, "position": r(pos), "scale": r(scale) if isinstance(scale, (list, tuple)) else [scale] * 3, "paint": paint}
    if rot:
        p["rotation"] = rot
    return p


# The styles every figure knows, in the units of the part that wears them: a head is a sphere of
# diameter 1 (eyes at y 0.09 on its front), a torso the unit box, an upper arm the unit capsule (height 2).
# They are built from the figure's own meshes (the sphere, the capsule and figure/panel, a rounded box),
# so every look of every level draws in the batches a plain figure already takes; a band or a brim is a
# squashed sphere, its middle hidden in what it goes round.
STYLES = {
    # hair
    "short": [part("hair", "sphere", (0, 0.3, -0.04), (1.06, 0.5, 1.06), "hair")],
    "long": [part("hair", "sphere", (0, 0.27, -0.05), (1.08, 0.58, 1.08), "hair"),
             part("hair2", "sphere", (0, -0.06, -0.16), (1.04, 0.98, 0.84), "hair")],
    "bun": [part("hair", "sphere", (0, 0.3, -0.04), (1.06, 0.5, 1.06), "hair"),
            part("hair2", "sphere", (0, 0.3, -0.46), (0.32, 0.32, 0.32), "hair")],
    "mohawk": [part("hair", "sphere", (0, 0.24, -0.06), (1.02, 0.5, 1.02), "hair"),
               part("hair2", "figure/panel", (0, 0.56, -0.06), (0.12, 0.3, 0.86), "hair")],
    "beard": [part("hair", "sphere", (0, 0.3, -0.04), (1.06, 0.5, 1.06), "hair"),
              part("hair2", "sphere", (0, -0.2, 0.12), (0.82, 0.52, 0.8), "hair")],
    "afro": [part("hair", "sphere", (0, 0.22, -0.06), (1.34, 1.0, 1.3), "hair")],
    # headgear
    "cap": [part("hat1", "sphere", (0, 0.21, -0.01), (1.1, 0.72, 1.1), "hat"),
            part("hat2", "figure/panel", (0, 0.2, 0.52), (0.74, 0.05, 0.42), "hat", rot=[10, 0, 0]),
            part("hat3", "sphere", (0, 0.57, 0), (0.12, 0.08, 0.12), "hat")],
    "helmet": [part("hat1", "sphere", (0, 0.2, -0.02), (1.2, 0.95, 1.22), "hat"),
               part("hat2", "sphere", (0, 0.14, -0.02), (1.26, 0.1, 1.28), "hat")],
    "hardhat": [part("hat1", "sphere", (0, 0.23, 0), (1.16, 0.88, 1.18), "hat"),
                part("hat2", "sphere", (0, 0.22, 0.07), (1.42, 0.05, 1.55), "hat"),
                part("hat3", "figure/panel", (0, 0.66, 0), (0.14, 0.1, 0.9), "hat")],
    "beanie": [part("hat1", "sphere", (0, 0.27, -0.01), (1.12, 1.0, 1.12), "hat"),
               part("hat2", "sphere", (0, 0.22, -0.01), (1.18, 0.17, 1.18), "hat"),
               part("hat3", "sphere", (0, 0.8, -0.01), (0.24, 0.24, 0.24), "trim")],
    "cowboy": [part("hat1", "sphere", (0, 0.5, -0.01), (0.8, 0.5, 0.88), "hat"),
               part("hat2", "sphere", (0, 0.32, -0.01), (1.74, 0.05, 1.82), "hat"),
               part("hat3", "sphere", (0, 0.38, -0.01), (0.84, 0.1, 0.92), "trim"),
               part("hat4", "figure/panel", (0, 0.7, -0.01), (0.14, 0.06, 0.5), "hat")],
    "headband": [part("hat1", "sphere", (0, 0.2, 0), (1.09, 0.15, 1.09), "hat"),
                 part("hat2", "figure/panel", (0.1, 0.08, -0.56), (0.1, 0.3, 0.04), "hat", rot=[15, 0, -20])],
    "beret": [part("hat1", "sphere", (0.08, 0.43, -0.04), (1.16, 0.38, 1.12), "hat"),
              part("hat2", "sphere", (0, 0.3, -0.02), (1.07, 0.08, 1.07), "hat")],
    # The boss's closed helm: it covers the face but for a glowing slit, with great horns and a crest.
    "warhelm": [part("hat1", "sphere", (0, 0.06, -0.01), (1.24, 1.3, 1.26), "hat"),
                part("hat2", "figure/panel", (0, 0.1, 0.6), (0.74, 0.11, 0.1), "eyes"),
                part("hat3", "capsule", (0.68, 0.62, 0.02), (0.17, 0.42, 0.17), "trim", rot=[0, 0, -38]),
                part("hat4", "capsule", (-0.68, 0.62, 0.02), (0.17, 0.42, 0.17), "trim", rot=[0, 0, 38]),
                part("hat5", "figure/panel", (0, 0.76, -0.08), (0.12, 0.34, 0.96), "shirt")],
    # tops
    "vest": [part("vest", "figure/panel", (0, -0.02, 0), (1.07, 0.94, 1.12), "top"),
             part("torso1", "figure/panel", (0, 0.08, 0.52), (0.3, 0.78, 0.06), "shirt")],
    "jacket": [part("vest", "figure/panel", (0, 0, 0), (1.09, 1.02, 1.14), "top"),
               part("torso1", "figure/panel", (0, 0.14, 0.55), (0.22, 0.66, 0.05), "shirt"),
               part("torso2", "figure/panel", (0, 0.5, -0.05), (0.86, 0.12, 0.96), "top")],
    "apron": [part("vest", "figure/panel", (0, -0.22, 0.55), (0.84, 1.0, 0.06), "top"),
              part("torso1", "figure/panel", (0, 0.42, 0.44), (0.5, 0.2, 0.06), "top")],
    "collar": [part("vest", "figure/panel", (0, 0.48, 0.03), (0.72, 0.1, 1.04), "top"),
               part("torso1", "figure/panel", (0.22, 0.2, 0.52), (0.22, 0.2, 0.04), "top"),
               part("torso2", "figure/panel", (0, 0, 0.52), (0.06, 0.8, 0.03), "top")],
    "bandolier": [part("vest", "figure/panel", (0, 0, 0.53), (0.2, 1.36, 0.05), "top", rot=[0, 0, 38]),
                  part("torso1", "figure/panel", (0, 0, -0.53), (0.2, 1.36, 0.05), "top", rot=[0, 0, -38]),
                  part("torso2", "figure/panel", (0, -0.42, 0), (1.05, 0.13, 1.07), "top")],
    "hivis": [part("vest", "figure/panel", (0, -0.02, 0), (1.07, 0.94, 1.12), "top"),
              part("torso1", "figure/panel", (0, -0.12, 0), (1.09, 0.08, 1.14), "trim"),
              part("torso2", "figure/panel", (0, 0.14, 0), (1.09, 0.08, 1.14), "trim")],
    "overalls": [part("vest", "figure/panel", (0, -0.2, 0.02), (1.06, 0.62, 1.1), "top"),
                 part("torso1", "figure/panel", (0.26, 0.3, 0.52), (0.12, 0.5, 0.05), "top"),
                 part("torso2", "figure/panel", (-0.26, 0.3, 0.52), (0.12, 0.5, 0.05), "top")],
    "chestplate": [part("vest", "figure/panel", (0, 0.02, 0.02), (1.16, 1.02, 1.26), "armour"),
                   part("torso1", "figure/panel", (0, 0.1, 0.62), (0.12, 0.78, 0.06), "trim"),
                   part("torso2", "figure/panel", (0, -0.44, 0), (1.2, 0.12, 1.3), "trim")],
    # builds
    "heavy": [part("torso3", "sphere", (0, -0.16, 0.3), (0.96, 0.66, 0.8), "shirt")],
    "broad": [part("torso3", "figure/panel", (0, 0.38, 0), (1.34, 0.26, 1.06), "shirt")],
    # armour: the bosses' great shoulders and a cape to the knees
    "knight": [part("shoulderR", "sphere", (0, 0.78, 0), (1.75, 1.05, 1.75), "armour"),
               part("shoulderL", "sphere", (0, 0.78, 0), (1.75, 1.05, 1.75), "armour"),
               part("torso4", "figure/panel", (0, -0.52, -0.64), (1.18, 2.0, 0.07), "shirt", rot=[-6, 0, 0])],
}

def wear_slot(slot, name=None, mesh_name="figure/panel", colour="#888888", on=False, pos=None, scale=None):
    o = {"id": slot, "name": name or slot[0].upper() + slot[1:]}
    if pos:
        o["position"] = r(pos)
    if scale:
        o["scale"] = r(scale)
    o["components"] = mesh(mesh_name, colour, enabled=on)
    return o


def r(v):
    return [round(x, 3) for x in v]


def mesh(name, color, enabled=True):
    comps = [{"type": "MeshFilter", "sharedMesh": name}, {"type": "MeshRenderer", "sharedMaterials": [color]}]
    if not enabled:
        comps[1]["enabled"] = False
    return comps


def ball(name, pos, color, tag="Balls", size=BALL):
    """A small ball piece: hidden, no collider until it is let loose."""
    return {"name": name, "tag": tag, "position": r(pos), "scale": size,
            "components": mesh("sphere_low", color, enabled=False) + [{"type": "SphereCollider", "enabled": False}]}


def piece_balls(code, pos, scale, color, count):
    """Balls spread through the volume of a part, for its exploding piece."""
    out = []
    for i in range(count):
        t = (i + 0.5) / count
        p = (pos[0] + random.uniform(-0.35, 0.35) * scale[0],
             pos[1] + (t - 0.5) * 1.6 * scale[1] * (2 if scale[1] < 0.3 else 1),
             pos[2] + random.uniform(-0.35, 0.35) * scale[2])
        out.append(ball(f"{code}-ball{i}", (p[0] - pos[0], p[1] - pos[1], p[2] - pos[2]), color))
    return out


def enemy(palette, name):
    pieces = [code for code in PARTS if code not in ("X-BODY", "X-HEAD")]
    piece_ids = [{"ref": "piece_" + c} for c in pieces] + [{"ref": "piece_X-CHEST"}]
    body_parts = ["part_" + c for c in PARTS]
    joints = {j: {"name": j, "position": r(p), "children": []} for j, (parent, p) in JOINTS.items()}
    for j, (parent, _) in JOINTS.items():
        if parent:
            joints[parent]["children"].append(joints[j])

    for code, (joint, shape, pos, scale, colour) in PARTS.items():
        col = palette[colour]
        split = {"type": "MeshSplit", "health": 2, "enemy": {"ref": "root"}, "allBodyPart": piece_ids}
        part = {"id": "part_" + code, "name": "CombinedMeshes_" + code, "tag": "Head", "position": r(pos), "scale": r(scale),
                "components": mesh(shape, col) + [
                    {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
                    {"type": COLLIDER[shape]}, split],
                "children": []}
        if code in LOWER:
            split["secondParts"] = [{"ref": "part_" + c} for c in LOWER[code]]
        if code in SHOULDERS:
            # Worn only by armoured looks; it goes with its arm.
            slot = SHOULDERS[code]
            part["children"].append(wear_slot(slot))
            split["secondParts"].append({"ref": slot})
        node = joints[joint]
        node["children"].append(part)
        if code == "X-BODY":
            # Vest first: the crack hides the part's first two renderers.
            part["children"].append(wear_slot("vest", "Vest", "figure/panel", palette["vest"], on=True,
                                              pos=(0, -0.02, 0), scale=(1.07, 0.94, 1.12)))
            part["children"].append({"id": "bodycrack", "name": "BodyCrack", "scale": 1.03,
                                     "components": mesh("figure/panel", palette["crack"], enabled=False)})
            part["children"] += [wear_slot(n) for n in TORSO_SLOTS]
            balls = [ball(f"BodyBall{i}", (random.uniform(-0.16, 0.16), 0.05 + random.uniform(0, 0.4), random.uniform(-0.1, 0.1)), col)
                     for i in range(8)]
            fallers = [ball(f"BodyChunk{i}", (x, 0.42, 0.12), palette["vest"], size=0.12) for i, x in enumerate((-0.12, 0.12))]
            for f in fallers:
                f["components"][1].pop("enabled")  # the chunks are part of the look until they fall
            for i, b in enumerate(balls):
                b["id"] = f"bodyball{i}"
            for i, f in enumerate(fallers):
                f["id"] = f"bodychunk{i}"
            node["children"] += balls + fallers
            split.update({"Masks": [{"ref": "bodycrack"}],
                          "balls": [{"ref": b["id"]} for b in balls],
                          "Fallers": [{"ref": f["id"]} for f in fallers],
                          # What the figure wears goes with the kill too, rather than hanging on for its last moment.
                          "secondParts": [{"ref": p} for p in body_parts + SLOTS]})
            # The torso's own piece, burst with the kill.
            chest = {"id": "piece_X-CHEST", "name": "X-CHEST", "position": r(pos), "components": [{"type": "OverlapSolver"}],
                     "children": piece_balls("X-CHEST", pos, scale, col, 14)}
            node["children"].append(chest)
        elif code == "X-HEAD":
            # Hair first: the crack hides the part's first two renderers.
            part["children"].append(wear_slot("hair", "Hair", "sphere", palette["hair"], on=True, pos=(0, 0.3, -0.04), scale=(1.06, 0.5, 1.06)))
            # The crack shell has a body of its own, so it falls with the head instead of hanging in the air;
            # what the head wears rides on it, so a hat stays on a cracked head and falls with the shell.
            part["children"].append({"id": "headcrack", "name": "HeadCrack", "scale": 0.97,
                                     "components": mesh("sphere", palette["crack"], enabled=False) + [
                                         {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
                                         {"type": "SphereCollider", "enabled": False}],
                                     "children": [{"name": "HeadWear", "scale": round(1 / 0.97, 4),
                                                   "children": [wear_slot(n) for n in HEAD_SLOTS]}]})
            balls = [ball(f"HeadBall{i}", (0.1 * math.cos(a), 0.17 + 0.1 * math.sin(a), 0.05), palette["skin"])
                     for i, a in enumerate([k * math.pi / 3 for k in range(6)])]
            fallers = [ball(f"Eye{i}", (x, 0.2, 0.16), palette["eye"], size=0.06) for i, x in enumerate((-0.06, 0.06))]
            for f in fallers:
                f["components"][1].pop("enabled")
            for i, b in enumerate(balls):
                b["id"] = f"headball{i}"
            for i, f in enumerate(fallers):
                f["id"] = f"eye{i}"
            node["children"] += balls + fallers
            split.update({"Masks": [{"ref": "headcrack"}],
                          "balls": [{"ref": b["id"]} for b in balls],
                          "Fallers": [{"ref": f["id"]} for f in fallers]})
            node["children"].append({"name": "AimHere", "tag": "AimHere", "position": [0, 0.17, 0], "components": [{"type": "AimHere"}]})
            node["children"].append({"name": "HeadshotZone", "position": [0, 0.21, 0.04], "scale": 0.3, "components": [
                {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
                {"type": "SphereCollider"},
                {"type": "Marker", "enemy": {"ref": "part_X-BODY"}, "emoteHolder": {"ref": "emoteholder"}, "emotes": {"prefab": "emote"}}]})
            node["children"].append({"id": "emoteholder", "name": "EmoteHolder", "position": [0, 0.6, 0]})
        else:
            n = 6 if shape == "capsule" else 4
            node["children"].append({"id": "piece_" + code, "name": code, "position": r(pos),
                                     "components": [{"type": "OverlapSolver"}],
                                     "children": piece_balls(code, pos, scale, col, n)})

    for side, tag in (("R", "RightLeg"), ("L", "LeftLeg")):
        joints[f"{side}_Hip"]["children"].append({"name": f"{tag}Trigger", "tag": tag, "position": [0, -0.3, 0], "scale": [0.3, 0.7, 0.3],
            "components": [{"type": "Rigidbody", "isKinematic": True, "useGravity": False},
                           {"type": "BoxCollider", "isTrigger": True},
                           {"type": "AnimationTrigger", "enemy": {"ref": "root"}}]})

    look = {"type": "FigureLook",
            "shirt": [{"ref": "part_X-BODY"}, {"ref": "part_X-RARM"}, {"ref": "part_X-LARM"}] + [{"ref": f"bodyball{i}"} for i in range(8)],
            "sleeves": [{"ref": "part_X-RFHAND"}, {"ref": "part_X-LFHAND"}],
            "skin": [{"ref": "part_X-HEAD"}, {"ref": "part_X-RHAND"}, {"ref": "part_X-LHAND"}] + [{"ref": f"headball{i}"} for i in range(6)],
            "pants": [{"ref": "part_" + c} for c in ("X-RTLEG", "X-RMLEG", "X-LTLEG", "X-LMLEG")],
            "shoes": [{"ref": "part_X-RFOOT"}, {"ref": "part_X-LFOOT"}],
            "eyes": [{"ref": "eye0"}, {"ref": "eye1"}],
            "topColour": [{"ref": "bodychunk0"}, {"ref": "bodychunk1"}],
            "slots": [{"name": n, "filter": {"ref": n}} for n in SLOTS],
            "styles": [{"name": k, "parts": v} for k, v in STYLES.items()]}
    return {"id": "root", "name": name,
            "components": [
                {"type": "Enemy"},
                look,
                {"type": "Animator", "runtimeAnimatorController": "enemy"},
                {"type": "NavMeshAgent", "speed": 0, "stoppingDistance": 0.2, "baseOffset": -0.15, "angularSpeed": 540, "radius": 0.35}],
            "children": [joints["Hips"],
                         {"id": "explosion", "name": "Explosion", "position": [0, 1.2, 0],
                          "components": [{"type": "ParticleSystem", "settings": "explosion", "playOnAwake": False}]}]}


ENEMY = {"shirt": "#e0474c", "vest": "#b8303a", "pants": "#3b4a6b", "skin": "#f2c49b", "shoe": "#2b2b33",
         "hair": "#4a3020", "crack": "#7a1f24", "eye": "#1d1d24", "armour": "#737885"}

def hostage():
    """A captive at a glance: tied to a post with rope round the chest, hands behind the back, gagged, in
    plain white and jeans, under the HELP bubble. Only the root's collider and component do anything."""
    def part(name, mesh_name, colour, pos, scale=None, rot=None, children=None):
        o = {"name": name, "position": r(pos)}
        if rot:
            o["rotation"] = rot
        if scale is not None:
            o["scale"] = scale if isinstance(scale, (int, float)) else r(scale)
        o["components"] = mesh(mesh_name, colour)
        if children:
            o["children"] = children
        return o
    shirt, jeans, skin, rope = "#f4f4f0", "#4a6fa5", "#f2c49b", "#a0783c"
    kids = [
        part("Post", "capsule", "#8b5a2b", (0, 1.15, -0.2), (0.16, 1.15, 0.16)),
        part("LegL", "capsule", jeans, (-0.11, 0.45, 0), (0.16, 0.44, 0.16)),
        part("LegR", "capsule", jeans, (0.11, 0.45, 0), (0.16, 0.44, 0.16)),
        part("ShoeL", "figure/panel", "#e8e8e8", (-0.11, 0.05, 0.05), (0.13, 0.09, 0.25)),
        part("ShoeR", "figure/panel", "#e8e8e8", (0.11, 0.05, 0.05), (0.13, 0.09, 0.25)),
        part("Body", "figure/panel", shirt, (0, 1.2, 0), (0.42, 0.52, 0.27), children=[
            part(f"Rope{i}", "sphere", rope, (0, y, -0.2), (1.5, 0.12, 1.7), [0, 0, tilt]) for i, (y, tilt) in enumerate(((-0.22, 5), (0.02, -4), (0.26, 4)))]),
        part("ArmL", "capsule", shirt, (-0.25, 1.27, -0.06), (0.13, 0.2, 0.13), [32, 0, -8]),
        part("ArmR", "capsule", shirt, (0.25, 1.27, -0.06), (0.13, 0.2, 0.13), [32, 0, 8]),
        part("Head", "sphere", skin, (0, 1.76, 0), 0.32, children=[
            part("Hair", "sphere", "#d9a520", (0, 0.3, -0.04), (1.06, 0.5, 1.06)),
            part("Bun", "sphere", "#d9a520", (0, 0.3, -0.46), 0.32),
            part("Gag", "sphere", "white", (0, -0.14, 0), (1.08, 0.16, 1.08)),
            {"name": "EyeL", "position": [-0.17, 0.08, 0.45], "scale": 0.16, "components": mesh("sphere_low", "#1d1d24")},
            {"name": "EyeR", "position": [0.17, 0.08, 0.45], "scale": 0.16, "components": mesh("sphere_low", "#1d1d24")}]),
        {"name": "Help", "position": [0, 2.25, 0], "scale": 0.5, "components": [
            {"type": "SpriteRenderer", "sprite": "praise_help"},
            {"type": "StayInView", "minX": 0.14, "maxX": 0.86, "minY": 0.2, "maxY": 0.76, "faceCamera": True}]},
    ]
    return {"name": "Hostage", "position": [0, 0, 0], "tag": "Hostage",
            "components": [{"type": "Rigidbody", "isKinematic": True, "useGravity": False},
                           {"type": "CapsuleCollider", "isTrigger": True, "radius": 0.45, "height": 2, "center": [0, 1, 0]},
                           {"type": "Hostage"}],
            "children": kids}


root = os.path.join(os.path.dirname(__file__), "..", "content", "prefabs")
os.makedirs(root, exist_ok=True)
e = enemy(ENEMY, "Enemy")
e["components"][0].update({"normalSpeed": 3})
with open(os.path.join(root, "enemy.json"), "w") as f:
    json.dump(e, f, indent=1)
    f.write("\n")
with open(os.path.join(root, "hostage.json"), "w") as f:
    f.write(jsonpack.dumps(hostage()))
print("wrote", os.path.join(root, "enemy.json"), "and", os.path.join(root, "hostage.json"))
