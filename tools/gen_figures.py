#!/usr/bin/env python3
"""Writes the enemy figure prefab (content/prefabs/enemy.json) from one description of the rig.

The enemy is a rig of joints (see content/animators/README.md) with fourteen health-bearing body parts
hung under them, each with its exploding piece of small balls beside it. Run from the repository root:
    python3 tools/gen_figures.py
"""
import json, math, os, random

random.seed(7)

# part code: (joint, mesh, local position, scale, colour)
# The part codes name the sides crossed: an "X-R" part hangs on an L_ joint and an "X-L" part on an R_ joint.
# The body's rules read them that way: a lost "X-R" leg sets leftLegOFF and hops on the right leg (the
# RightHop clip lifts L_Hip), a lost "X-L" leg sets rightLegOFF and hops on the left, and the "RightLeg"
# trigger, which sets rightLegOFF, sits on R_Hip with the "X-L" leg.
PARTS = {
    "X-BODY":   ("Spine",      "cube",    (0, 0.24, 0),     (0.42, 0.5, 0.26), "shirt"),
    "X-HEAD":   ("Neck",       "sphere",  (0, 0.17, 0),     (0.34, 0.34, 0.34), "skin"),
    "X-RARM":   ("L_Shoulder", "capsule", (0, -0.15, 0),    (0.14, 0.16, 0.14), "shirt"),
    "X-RFHAND": ("L_Elbow",    "capsule", (0, -0.13, 0),    (0.12, 0.14, 0.12), "skin"),
    "X-RHAND":  ("L_Wrist",    "sphere",  (0, -0.05, 0),    (0.13, 0.13, 0.13), "skin"),
    "X-LARM":   ("R_Shoulder", "capsule", (0, -0.15, 0),    (0.14, 0.16, 0.14), "shirt"),
    "X-LFHAND": ("R_Elbow",    "capsule", (0, -0.13, 0),    (0.12, 0.14, 0.12), "skin"),
    "X-LHAND":  ("R_Wrist",    "sphere",  (0, -0.05, 0),    (0.13, 0.13, 0.13), "skin"),
    "X-RTLEG":  ("L_Hip",      "capsule", (0, -0.22, 0),    (0.18, 0.23, 0.18), "pants"),
    "X-RMLEG":  ("L_Knee",     "capsule", (0, -0.22, 0),    (0.15, 0.22, 0.15), "pants"),
    "X-RFOOT":  ("L_Ankle",    "cube",    (0, -0.03, 0.05), (0.13, 0.08, 0.25), "shoe"),
    "X-LTLEG":  ("R_Hip",      "capsule", (0, -0.22, 0),    (0.18, 0.23, 0.18), "pants"),
    "X-LMLEG":  ("R_Knee",     "capsule", (0, -0.22, 0),    (0.15, 0.22, 0.15), "pants"),
    "X-LFOOT":  ("R_Ankle",    "cube",    (0, -0.03, 0.05), (0.13, 0.08, 0.25), "shoe"),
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

COLLIDER = {"cube": "BoxCollider", "sphere": "SphereCollider", "capsule": "CapsuleCollider"}

# The parts below each limb part: they go with it (hidden, no longer hit) when it is destroyed.
LOWER = {}
for side in "RL":
    for chain in ((f"X-{side}ARM", f"X-{side}FHAND", f"X-{side}HAND"), (f"X-{side}TLEG", f"X-{side}MLEG", f"X-{side}FOOT")):
        for i, code in enumerate(chain[:-1]):
            LOWER[code] = chain[i + 1:]
BALL = 0.085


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
        node = joints[joint]
        node["children"].append(part)
        if code == "X-BODY":
            # Vest first: the crack hides the part's first two renderers.
            part["children"].append({"name": "Vest", "position": [0, 0.05, 0.06], "scale": [1.04, 0.9, 0.8],
                                     "components": mesh("cube", palette["vest"])})
            part["children"].append({"id": "bodycrack", "name": "BodyCrack", "scale": 1.03,
                                     "components": mesh("cube", palette["crack"], enabled=False)})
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
                          "secondParts": [{"ref": p} for p in body_parts]})
            # The torso's own piece, burst with the kill.
            chest = {"id": "piece_X-CHEST", "name": "X-CHEST", "position": r(pos), "components": [{"type": "OverlapSolver"}],
                     "children": piece_balls("X-CHEST", pos, scale, col, 14)}
            node["children"].append(chest)
        elif code == "X-HEAD":
            part["children"].append({"name": "Hair", "position": [0, 0.3, -0.04], "scale": [1.06, 0.5, 1.06],
                                     "components": mesh("sphere", palette["hair"])})
            # The crack shell has a body of its own, so it falls with the head instead of hanging in the air.
            part["children"].append({"id": "headcrack", "name": "HeadCrack", "scale": 0.97,
                                     "components": mesh("sphere", palette["crack"], enabled=False) + [
                                         {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
                                         {"type": "SphereCollider", "enabled": False}]})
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

    return {"id": "root", "name": name,
            "components": [
                {"type": "Enemy"},
                {"type": "Animator", "runtimeAnimatorController": "enemy"},
                {"type": "NavMeshAgent", "speed": 0, "stoppingDistance": 0.2, "baseOffset": -0.15, "angularSpeed": 540, "radius": 0.35}],
            "children": [joints["Hips"],
                         {"id": "explosion", "name": "Explosion", "position": [0, 1.2, 0],
                          "components": [{"type": "ParticleSystem", "settings": "explosion", "playOnAwake": False}]}]}


ENEMY = {"shirt": "#e0474c", "vest": "#b8303a", "pants": "#3b4a6b", "skin": "#f2c49b", "shoe": "#2b2b33",
         "hair": "#4a3020", "crack": "#7a1f24", "eye": "#1d1d24"}

root = os.path.join(os.path.dirname(__file__), "..", "content", "prefabs")
os.makedirs(root, exist_ok=True)
e = enemy(ENEMY, "Enemy")
e["components"][0].update({"normalSpeed": 3})
with open(os.path.join(root, "enemy.json"), "w") as f:
    json.dump(e, f, indent=1)
    f.write("\n")
print("wrote", os.path.join(root, "enemy.json"))
