#!/usr/bin/env python3
"""Writes the playground scene (content/scenes/playground.json), its small prefabs (content/prefabs/playground/)
and its two animators: a row of stations, each with a camera spot, where one component can be tried.

The scene file is the source; this script is how it was laid out. Run from the repository root:
python3 tools/gen_playground.py
"""
import json, math, os

ROOT = os.path.join(os.path.dirname(__file__), "..", "content")
GAP = 24  # metres between stations along x


def r(v):
    return [round(x, 3) for x in v]


def write(rel, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")
    print("wrote", rel)


def mesh(shape, color, enabled=True):
    c = [{"type": "MeshFilter", "sharedMesh": shape}, {"type": "MeshRenderer", "sharedMaterials": [color]}]
    if not enabled:
        c[1]["enabled"] = False
    return c


def obj(name, pos=(0, 0, 0), comps=None, children=None, **kw):
    o = {"name": name, "position": r(pos)}
    o.update(kw)
    if comps:
        o["components"] = comps
    if children:
        o["children"] = children
    return o


def box(name, pos, scale, color, collider=True, **kw):
    comps = mesh("cube", color) + ([{"type": "BoxCollider"}] if collider else [])
    return obj(name, pos, comps, scale=r(scale), **kw)


def outline(mode, color, width=5):
    return {"type": "Outlinex", "outlineMode": mode, "outlineColor": color, "outlineWidth": width}


def look(frm, to):
    """Euler degrees (x pitch, y yaw) for an object at frm looking at to."""
    dx, dy, dz = (to[i] - frm[i] for i in range(3))
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return [round(pitch, 2), round(yaw, 2), 0]


# ---- prefabs -----------------------------------------------------------------------------------

def shot(name, color, count=None, scale=0.22):
    comps = mesh("sphere_low", color) + [
        {"type": "Rigidbody", "useGravity": False, "collisionDetectionMode": "ContinuousDynamic"},
        {"type": "SphereCollider"},
        {"type": "Bullets", "damage": 1, "canRotate": False, "destroyIn": 2.5}]
    if count:
        comps.append({"type": "PlaygroundCount", "station": count[0], "what": count[1]})
    return obj(name, tag="Bullet", scale=scale, comps=comps)


write("prefabs/playground/shot.json", shot("Shot", "unlit_yellow"))
write("prefabs/playground/stone.json", shot("Stone", "darkgrey", ("forcer", "throws"), 0.3))
write("prefabs/playground/buddy.json", obj("Buddy", scale=0.35, comps=mesh("capsule", "pink") + [
    {"type": "Rigidbody"}, {"type": "CapsuleCollider"}, {"type": "Destroyer", "Timerx": 3}]))
write("prefabs/playground/pushball.json", obj("PushBall", scale=0.45, comps=mesh("icosphere", "orange") + [
    {"type": "Rigidbody", "mass": 1, "collisionDetectionMode": "ContinuousDynamic"}, {"type": "SphereCollider"},
    outline("OutlineAll", "#ffffff", 4)]))
write("prefabs/playground/lob.json", obj("Lob", scale=0.3, comps=mesh("sphere_low", "blue") + [
    {"type": "Rigidbody", "collisionDetectionMode": "ContinuousDynamic"}, {"type": "SphereCollider"}]))
write("prefabs/playground/poolball.json", obj("PoolBall", scale=0.3, comps=mesh("sphere_low", "cyan") + [
    {"type": "Rigidbody"}, {"type": "SphereCollider"}, {"type": "Spawner"}]))
write("prefabs/playground/vertexball.json", obj("VertexBall", tag="Balls", scale=0.16, comps=mesh("sphere_low", "gold") + [
    {"type": "Rigidbody"}, {"type": "SphereCollider"}, {"type": "Destroyer", "Timerx": 3},
    {"type": "PlaygroundCount", "station": "meshmaker", "what": "balls made"}]))
write("prefabs/playground/filler.json", obj("Filler", comps=[
    {"type": "MeshMaker", "body": ["fillershape"], "balls": {"prefab": "playground/vertexball"}},
    {"type": "Destroyer", "Timerx": 0.6}],
    children=[obj("Shape", scale=1.2, comps=mesh("icosphere", "#ffffff80"), id="fillershape")]))
write("prefabs/playground/timedcrate.json", obj("TimedCrate", scale=0.7, comps=mesh("cube", "brown") + [
    {"type": "Rigidbody"}, {"type": "BoxCollider"}, {"type": "Destroyer", "Timerx": 2},
    {"type": "PlaygroundCount", "station": "destroyer", "what": "crates made", "gone": "crates removed"}]))
write("prefabs/playground/pellet.json", obj("Pellet", scale=0.2, comps=mesh("sphere_low", "red") + [
    {"type": "Rigidbody"}, {"type": "SphereCollider"}, {"type": "Destroyer", "Timerx": 2.5},
    {"type": "PlaygroundCount", "station": "instantiater", "what": "shots"}]))
write("prefabs/playground/beam.json", obj("Beam", comps=[{"type": "Beam", "maxLength": 30, "width": 0.05, "color": [0.3, 0.95, 1, 1]}]))
write("prefabs/playground/figure.json", {"prefab": "enemy", "name": "Figure", "set": {"Enemy": {"normalSpeed": 0, "jumpingSpeed": 0, "CrawlingSpeed": 0}}})

# ---- animators ---------------------------------------------------------------------------------

write("animators/playground_hand.json", {
    "comment": "The laser hand: \"LaserON\" lifts the pointing finger, \"LaserOFF\" lowers it.",
    "parameters": [{"name": "LaserON", "type": "bool"}, {"name": "LaserOFF", "type": "bool"}],
    "layers": [{"name": "Base", "defaultState": "Off",
                "states": [{"name": "Off", "clip": "Off"}, {"name": "On", "clip": "On"}],
                "transitions": [{"from": "Off", "to": "On", "when": [{"param": "LaserON", "op": "If"}], "duration": 0.08},
                                {"from": "On", "to": "Off", "when": [{"param": "LaserOFF", "op": "If"}], "duration": 0.08}]}],
    "clips": {"Off": {"length": 1, "loop": True, "curves": [{"path": "Finger", "rotation": [[0, 50, 0, 0], [1, 50, 0, 0]]}]},
              "On": {"length": 1, "loop": True, "curves": [{"path": "Finger", "rotation": [[0, 0, 0, 0], [1, 0, 0, 0]]}]}}})
write("animators/playground_forcer.json", {
    "comment": "Two-handed thrower: \"LeftThrow\" and \"RightThrow\" swing a hand, calling Throw as it lets go and Reset at the end.",
    "parameters": [{"name": "LeftThrow", "type": "trigger"}, {"name": "RightThrow", "type": "trigger"}, {"name": "isRunning", "type": "bool"}],
    "layers": [{"name": "Base", "defaultState": "Idle",
                "states": [{"name": "Idle", "clip": "Idle"}, {"name": "LeftThrow", "clip": "Left"}, {"name": "RightThrow", "clip": "Right"}],
                "transitions": [{"from": "Idle", "to": "LeftThrow", "when": [{"param": "LeftThrow"}]},
                                {"from": "Idle", "to": "RightThrow", "when": [{"param": "RightThrow"}]},
                                {"from": "LeftThrow", "to": "Idle", "exitTime": 1, "duration": 0.05},
                                {"from": "RightThrow", "to": "Idle", "exitTime": 1, "duration": 0.05}]}],
    "clips": {"Idle": {"length": 1, "loop": True, "curves": []},
              "Left": {"length": 0.34, "loop": False, "curves": [{"path": "LeftHand", "rotation": [[0, 0, 0, 0], [0.1, -70, 0, 0], [0.2, 30, 0, 0], [0.34, 0, 0, 0]]}],
                       "events": [{"time": 0.16, "function": "Throw"}, {"time": 0.32, "function": "Reset"}]},
              "Right": {"length": 0.34, "loop": False, "curves": [{"path": "RightHand", "rotation": [[0, 0, 0, 0], [0.1, -70, 0, 0], [0.2, 30, 0, 0], [0.34, 0, 0, 0]]}],
                        "events": [{"time": 0.16, "function": "Throw"}, {"time": 0.32, "function": "Reset"}]}}})

# ---- interface ---------------------------------------------------------------------------------


def ui(name, anchor, pos, size, comps=None, children=None, active=True, anchor_max=None, id=None, pivot=None):
    rt = {"type": "RectTransform", "anchorMin": list(anchor), "anchorMax": list(anchor_max or anchor),
          "anchoredPosition": list(pos), "sizeDelta": list(size)}
    if pivot:
        rt["pivot"] = list(pivot)
    o = {"name": name, "components": [rt] + (comps or [])}
    if id:
        o["id"] = id
    if not active:
        o["active"] = False
    if children:
        o["children"] = children
    return o


def text(value, size=60, color="#ffffff", outline=3, align="MiddleCenter"):
    return {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align, "outlineWidth": outline, "raycastTarget": False}


def image(sprite=None, color="#ffffff", hit=False, **kw):
    c = {"type": "Image", "color": color, "raycastTarget": hit}
    if sprite:
        c["sprite"] = sprite
        if sprite.startswith("rounded"):
            c["imageType"] = "Sliced"
    c.update(kw)
    return c


def button(name, anchor, pos, label, method):
    return ui(name, anchor, pos, (220, 140), [image("rounded", "#2a7de1", hit=True),
                                             {"type": "Button", "onClick": [{"target": "director", "component": "PlaygroundDirector", "method": method}]}],
              [ui("Label", (0.5, 0.5), (0, 0), (0, 0), [text(label, 70)], anchor_max=(0.5, 0.5))])


canvas = {"id": "ui", "name": "UI", "components": [
    {"type": "Canvas"}, {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
    {"type": "GameSceneUI"}],
    "children": [
        ui("TitleBack", (0, 1), (0, 0), (0, 300), [image(None, "#00000070")], anchor_max=(1, 1), pivot=(0.5, 1)),
        ui("Title", (0.5, 1), (0, -70), (1040, 100), [text("PLAYGROUND", 64, "#ffe14d", 4)], id="title"),
        ui("Hint", (0.5, 1), (0, -190), (1020, 150), [text("", 40, "#ffffff", 2)], id="hint"),
        ui("Counters", (0.5, 0), (0, 330), (1040, 90), [text("", 44, "#ffffff", 3)], id="counters"),
        button("Previous", (0, 0), (150, 170), "<", "Previous"),
        button("Next", (1, 0), (-150, 170), ">", "Next"),
        # Back to the main menu, the way each level's start screen goes there.
        ui("mainMenuBtn", (0.5, 0), (0, 170), (240, 110), [image("rounded", "#6a5acd", hit=True), {"type": "Button"}],
           [ui("Label", (0.5, 0.5), (0, 0), (0, 0), [text("MENU", 44)], anchor_max=(0.5, 0.5))]),
        ui("PoolPanel", (0.5, 0.5), (0, 300), (800, 170), [image("rounded", "#00000080")], [
            ui("Bar", (0.5, 0.5), (0, -40), (700, 40), [image("rounded", "#ffffff40")], [
                ui("Fill", (0, 0), (0, 0), (0, 0), [image("rounded", "#38d0ff", fillMethod="Horizontal", imageType="Filled", fillAmount=0)],
                   anchor_max=(1, 1), id="poolbar")]),
            ui("Progress", (0.5, 0.5), (0, 30), (780, 80), [text("Balls In Pool : 0", 50, "#ffffff", 3)], id="pooltext")],
           active=False, id="poolpanel"),
    ]}

# ---- stations ----------------------------------------------------------------------------------

objects = [
    {"name": "Sun", "position": [0, 20, 0], "rotation": [50, -35, 0], "components": [{"type": "Light", "intensity": 1.1}]},
    {"name": "Sky", "components": [{"type": "LightingSettings", "Skybox": "sky_day", "fog": "#d6e9f5"}]},
    # The weapons read "play allowed" from a flow controller, which this makes before any weapon looks.
    {"name": "Flow", "components": [{"type": "PlaygroundFlow"}]},
    {"id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.7, -7], "components": [
        {"type": "Camera", "fieldOfView": 60, "nearClipPlane": 0.1, "farClipPlane": 200}, {"type": "AudioSource", "playOnAwake": False}]},
    box("Ground", (GAP * 6.5, -0.25, 10), (GAP * 15, 0.5, 60), "grass"),
    canvas,
]
stations = []


def station(key, title, hint, index, children, live=None, try_calls=None, view=(0, 1.7, -7), aim=(0, 1.0, 3)):
    sx = index * GAP
    vid, lid = f"{key}_view", f"{key}_live"
    kids = [obj("View", view, id=vid, rotation=look(view, aim))] + children
    if live is not None:
        kids.append(obj("Live", id=lid, children=live))
    comp = {"type": "PlaygroundStation", "key": key, "title": title, "hint": hint, "view": vid}
    if live is not None:
        comp["live"] = lid
    if try_calls:
        comp["onTry"] = try_calls
    objects.append({"id": f"st_{key}", "name": f"Station {title}", "position": [sx, 0, 0], "components": [comp], "children": kids})
    # Each station stands on a pad of its own colour, with a sign post.
    kids.insert(1, box("Pad", (0, 0.01, 3), (10, 0.02, 16), "sand", collider=False))
    stations.append(f"st_{key}")


def crates(prefix, at, n=3, color="brown", props=False):
    out = []
    for i in range(n):
        x, y, z = at
        c = box(f"{prefix}{i}", (x + (i - (n - 1) / 2) * 0.75, y + 0.35, z), (0.7, 0.7, 0.7), color)
        c["components"] += [{"type": "Rigidbody", "mass": 0.6}, {"type": "ReturnHome", "after": 5}]
        out.append(c)
    return out


def call(target, component, method):
    return {"target": target, "component": component, "method": method}


i = 0
# 1. the outline, one object per mode, a wall hiding their lower part so the depth tests show
modes = [("OutlineAll", "cube", "#ff4040", "#ffe000"), ("OutlineVisible", "sphere", "#40a0ff", "#ffffff"),
         ("OutlineHidden", "capsule", "#50d050", "#ff30ff"), ("OutlineAndSilhouette", "cylinder", "#ffa030", "#30e0ff"),
         ("SilhouetteOnly", "icosphere", "#b070ff", "#ff5050")]
shapes = []
for k, (mode, shape, color, line) in enumerate(modes):
    x = -2.0 + k * 1.0
    shapes.append(obj(mode, (x, 1.0 + (k % 2) * 0.12, 2.5), mesh(shape, color) + [outline(mode, line, 6)], scale=0.62, id=f"outline_{mode}"))
station("outline", "OUTLINE MODES",
        "left to right: all, visible, hidden, outline + silhouette, silhouette only (the wall hides their lower part)", i,
        shapes + [box("Wall", (0, 0.55, 1.0), (5.6, 1.1, 0.2), "lightgrey")], view=(0, 1.9, -5.5), aim=(0, 1.1, 2.5))
i += 1

# 2. the beam: props in its line are grabbed while the button is held and thrown at the figure on release
pointer_at = (0, 1.3, -2.5)
figure_head = (0, 1.65, 7.5)
props = []
for k, z in enumerate((1.5, 3.2)):
    t = (z - pointer_at[2]) / (figure_head[2] - pointer_at[2])
    y = pointer_at[1] + (figure_head[1] - pointer_at[1]) * t
    p = box(f"Prop{k}", (0, y, z), (0.55, 0.55, 0.55), "#c08040", tag="Props")
    p["components"] += [{"type": "Rigidbody", "useGravity": False, "mass": 0.5},
                        {"type": "Bullets", "isProp": True, "damage": 1, "canRotate": False, "autolaunch": False},
                        {"type": "ReturnHome", "after": 4}, outline("OutlineVisible", "#ffe14d", 4)]
    props.append(p)
station("beam", "LASER BEAM",
        "hold to catch a crate in the beam and pull it in; let go to throw it at the figure", i,
        props + [obj("FigureSpot", figure_head[:1] + (0,) + figure_head[2:], [{"type": "Respawner", "template": {"prefab": "playground/figure"}, "station": "beam"}],
                     rotation=[0, 180, 0], id="beam_figure"),
                 obj("Stand", (pointer_at[0], 0, pointer_at[2]), children=[box("Post", (0, 0.6, 0), (0.15, 1.2, 0.15), "darkgrey", collider=False)])],
        live=[obj("Pointer", pointer_at, rotation=look(pointer_at, figure_head), id="pointer",
                  comps=[{"type": "LaserPointer", "FirePoint": "firepoint", "Cam": "cam", "MaxLength": 25, "Prefabs": [{"prefab": "playground/beam"}],
                          "pullPoint": "pullpoint"},
                         {"type": "BeamStation", "pointer": "pointer", "figure": "beam_figure"}],
                  children=[box("Barrel", (0, 0, 0.25), (0.18, 0.18, 0.5), "#303848", collider=False),
                            obj("FirePoint", (0, 0, 0.55), id="firepoint"), obj("PullPoint", (0, 0, 1.8), id="pullpoint")])],
        view=(1.6, 2.2, -6), aim=(0, 1.2, 2.5))
i += 1


def player_rig(key, push):
    gid, aid, pid = f"{key}_gun", f"{key}_aim", f"{key}_player"
    return [
        # The player's cadence and strength come from a weapon that has nothing to fire itself.
        obj("Weapon", (0, 1.5, -4), id=gid, comps=[{"type": "Gun", "Hand": aid, "mainCamera": "cam", "rangeSpeed": 10,
                                                    "bulletSpeed": 10 if push else 30, "fireRate": 0.3 if push else 0.2}]),
        obj("Aim", (0, 1.5, 6), id=aid),
        obj("Player", (0, 1.5, -4), id=pid, comps=[
            {"type": "Player", "shootPoint": f"{key}_muzzle", "mainCamera": "cam", "projectile": {"prefab": "playground/shot"},
             "projectile3": {"prefab": "playground/pushball"}, "playerx": {"prefab": "playground/buddy"}, "pushPull": push,
             "bulletParent": f"{key}_shots"},
            {"type": "PlayerAim", "player": pid, "gun": gid}],
            children=[obj("Muzzle", (0.25, -0.3, 1.2), id=f"{key}_muzzle")]),
        obj("Shots", id=f"{key}_shots")]


station("pushpull", "PUSH-PULL THROWER",
        "press to throw the ball, keep holding to drag it about, let go to fling it at the crates", i,
        crates("Crate", (0, 0, 5)) + crates("Top", (0, 0.7, 5), 2), live=player_rig("pushpull", True))
i += 1
station("player", "PLAYER",
        "hold the left button to fire at the crates; hold the right button to drop little buddies", i,
        crates("Crate", (0, 0, 5)) + crates("Top", (0, 0.7, 5), 2), live=player_rig("player", False))
i += 1

# 3. the draggable hand
hand_kids = [box("Palm", (0, 0, 0), (0.5, 0.18, 0.6), "skin", collider=False),
             obj("Finger", (0.1, 0, 0.3), children=[box("Bone", (0, 0, 0.22), (0.1, 0.1, 0.45), "skin", collider=False)]),
             obj("Laser", (0.1, 0, 0.75), active=False, id="handlaser", comps=[{"type": "Beam", "maxLength": 20, "color": [1, 0.2, 0.25, 1]}])]
hand_kids += [box(f"Curl{k}", (-0.12 + k * 0.1, -0.04, 0.34), (0.09, 0.12, 0.16), "skin", collider=False) for k in range(3)]
station("hand", "LASER HAND",
        "drag to turn the hand; its laser is on while the button is down (Esc shows the cursor)", i,
        [box("Target", (0, 1.5, 8), (3, 3, 0.2), "white")],
        live=[obj("Hand", (0, 1.2, -2), id="hand", comps=[
            {"type": "HandControllerx", "turnRotationSpeed": 60}, {"type": "Animator", "runtimeAnimatorController": "playground_hand"},
            {"type": "HandLaserShow", "hand": "hand", "laser": "handlaser"}], children=hand_kids)],
        view=(0.8, 1.9, -5), aim=(0, 1.2, 1))
i += 1

# 4. the launch solver
station("solver", "LAUNCH SOLVER",
        "click the ground to move the target; the solver draws the arc and a ball flies it", i,
        [obj("Launcher", (0, 0.4, -1), mesh("cylinder", "darkgrey") + [
            {"type": "BallLauncheLib", "Target": "solver_target", "InitialSpeed": 10, "TopHeight": 4},
            {"type": "SolverStation", "launcher": "solver_launcher", "cam": "cam", "ball": {"prefab": "playground/lob"}}],
             scale=[0.5, 0.4, 0.5], id="solver_launcher"),
         obj("Target", (0, 0.03, 6), mesh("cylinder", "red"), scale=[1, 0.03, 1], id="solver_target")],
        try_calls=[call("solver_launcher", "SolverStation", "Aim")], view=(0, 3.2, -7), aim=(0, 0, 4))
i += 1

# 5. the projectile pool
station("pool", "BALL POOL",
        "click to pool 600 more balls (a batch a frame) and lend eight of them for a moment", i,
        [obj("Pool", (0, 0, 4), id="pool", comps=[
            {"type": "BallsPoolManager", "ballPrefab": {"prefab": "playground/poolball"}, "InstantiateCountPerCycle": 20,
             "BallPoolCount": 600, "TaskDelayTimeInMillsecond": 1}]),
         obj("Drop", (0, 3, 4), id="pool_drop"),
         box("Tray", (0, 0.1, 4), (3, 0.2, 2), "darkgrey")],
        live=[obj("PoolView", comps=[{"type": "PoolStation", "pool": "pool", "progress": "pooltext", "bar": "poolbar", "panel": "poolpanel",
                                      "dropPoint": "pool_drop"}], id="pool_station")],
        try_calls=[call("pool_station", "PoolStation", "Fill")])
i += 1

# 6. the walker
station("walker", "WALKER",
        "the walker shuttles between its two waypoints; click to make it run or walk", i,
        [obj("1", (-2.5, 0.5, 4), [{"type": "BoxCollider", "isTrigger": True, "size": [1, 1, 1]}, {"type": "Destinationed", "Enemy": "walker"}],
             id="wp1", children=[box("Flag", (0, 0, 0), (0.3, 1, 0.3), "red", collider=False)]),
         obj("2", (2.5, 0.5, 4), [{"type": "BoxCollider", "isTrigger": True, "size": [1, 1, 1]}, {"type": "Destinationed", "Enemy": "walker"}],
             id="wp2", children=[box("Flag", (0, 0, 0), (0.3, 1, 0.3), "blue", collider=False)]),
         obj("Walker", (0, 0, 4), tag="Player", id="walker", comps=[
             {"type": "NavMeshAgent", "speed": 2, "angularSpeed": 360},
             {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
             {"type": "CapsuleCollider", "isTrigger": True, "radius": 0.3, "height": 1.6, "center": [0, 0.8, 0]},
             {"type": "Patroler", "path": ["wp1", "wp2"]},
             {"type": "WalkerStation", "walker": "walker"}],
             children=[obj("Body", (0, 0.8, 0), mesh("capsule", "purple"), scale=[0.5, 0.8, 0.5]),
                       obj("Head", (0, 1.75, 0), mesh("sphere", "skin"), scale=0.4)])],
        try_calls=[call("walker", "WalkerStation", "Toggle")])
i += 1

# 7. the melee weapon
station("melee", "MELEE BLADE",
        "click to swing the blade through the figure: it knocks off what it meets", i,
        [obj("FigureSpot", (0.3, 0, 3), [{"type": "Respawner", "template": {"prefab": "playground/figure"}, "station": "melee"}],
             rotation=[0, 180, 0], id="melee_figure"),
         obj("Arm", (-1.4, 0.25, 3), id="melee_arm", rotation=[0, 0, 40], comps=[
             {"type": "MeleeSwing", "blade": "melee_blade", "arm": "melee_arm", "figure": "melee_figure", "swingDegrees": 150}],
             children=[obj("Blade", (0, 1.2, 0), mesh("cube", "lightgrey") + [
                 {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
                 {"type": "BoxCollider", "isTrigger": True},
                 {"type": "Weapon", "ballsParent": "melee_loose"}], scale=[0.12, 2.4, 0.5], id="melee_blade")]),
         obj("Loose", id="melee_loose")],
        try_calls=[call("melee_arm", "MeleeSwing", "Swing")], view=(0, 1.8, -4.5), aim=(0, 1, 3))
i += 1

# 8. the fan
fan_balls = []
for k in range(6):
    b = obj(f"Ball{k}", (-0.6 + (k % 3) * 0.6, 0.25 + (k // 3) * 0.5, 3.5), mesh("sphere_low", "gold") + [
        {"type": "Rigidbody", "mass": 0.3}, {"type": "SphereCollider"}, {"type": "ReturnHome", "after": 3}], scale=0.45, tag="Balls", id=f"fanball{k}")
    fan_balls.append(b)
fan_button = box("Button", (2.2, 1.8, 5), (0.7, 0.7, 0.25), "#ffcc00", id="fan_button")
fan_button["components"].append({"type": "Buttoner", "obstacleCollider": "fan_volume", "obstacle": "fan_wind", "button": "fan_button"})
station("fan", "FAN",
        "shoot the yellow button to start the fan: it blows the loose balls away", i,
        [obj("Wind", (-2.3, 1.0, 3.5), id="fan_wind", rotation=[0, 90, 0], comps=[
            {"type": "Obstacler", "rotatingObstacle": "fan_blades", "obstacleVFX": "fan_fx", "rotationSpeedx": 0, "rotationSpeedy": 0, "rotationSpeedz": 14}],
            children=[box("Housing", (0, 0, -0.15), (1.6, 1.6, 0.2), "darkgrey", collider=False),
                      obj("Blades", id="fan_blades", children=[box(f"Blade{k}", (0, 0, 0), (0.25, 1.4, 0.05), "white", collider=False, rotation=[0, 0, k * 60]) for k in range(3)]),
                      obj("Gust", (0, 0, 0.4), id="fan_fx", comps=[{"type": "ParticleSystem", "settings": "wind", "playOnAwake": False}])]),
         obj("Fan", (0, 0.6, 3.5), rotation=[0, 0, 90], id="fan_volume", comps=[
             {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
             {"type": "BoxCollider", "isTrigger": True, "enabled": False, "size": [1.4, 4.2, 1.6]},
             {"type": "ObstacleCollider", "force": 2.5}]),
         obj("ButtonPost", (2.2, 0, 5), children=[box("Post", (0, 0.8, 0), (0.15, 1.6, 0.15), "darkgrey", collider=False)]),
         fan_button] + fan_balls +
        [obj("FanWatch", comps=[{"type": "FanStation", "fan": "fan_wind", "balls": [f"fanball{k}" for k in range(6)]}])],
        live=[obj("Weapon", (0, 1.5, -5), id="fan_gun", comps=[
            {"type": "Gun", "Hand": "fan_aim", "mainCamera": "cam", "projectile": {"prefab": "playground/shot"}, "bulletSpeed": 80, "rangeSpeed": 30,
             "leftHandShootPoint": "fan_muzzle", "rightHandShootPoint": "fan_muzzle", "shootPoint": "fan_muzzle"}],
            children=[obj("Muzzle", (0.2, -0.2, 1), id="fan_muzzle")]),
              obj("Aim", (0, 1.5, 10), id="fan_aim")])
i += 1

# 9. MeshMaker, 10. Destroyer
station("meshmaker", "MESH MAKER",
        "click to fill a shape's vertices with balls (they fall and vanish after three seconds)", i,
        [obj("Maker", (0, 2.2, 3.5), id="maker", comps=[{"type": "SpawnOnTry", "template": {"prefab": "playground/filler"}, "station": "meshmaker",
                                                       "what": "shapes filled", "spread": 1.2}])],
        try_calls=[call("maker", "SpawnOnTry", "Spawn")])
i += 1
station("destroyer", "DESTROYER",
        "click to drop a crate that removes itself two seconds later", i,
        [obj("Dropper", (0, 3, 3.5), id="dropper", comps=[{"type": "SpawnOnTry", "template": {"prefab": "playground/timedcrate"}, "station": "destroyer",
                                                         "what": "drops", "spread": 0.9}])],
        try_calls=[call("dropper", "SpawnOnTry", "Spawn")])
i += 1

# 11. the two-handed thrower
station("forcer", "FORCER",
        "click: each click swings a hand and throws a stone at the crates", i,
        crates("Crate", (0, 0, 6)) + crates("Top", (0, 0.7, 6), 2),
        live=[obj("Thrower", (0, 1.3, -4.2), id="forcer", comps=[
            {"type": "Forcer", "Hand": "forcer_aim", "mainCamera": "cam", "projectile": {"prefab": "playground/stone"}, "bulletSpeed": 60,
             "shootPoint": "forcer_muzzle"},
            {"type": "Animator", "runtimeAnimatorController": "playground_forcer"}],
            children=[obj("LeftHand", (-0.35, -0.25, 0.7), children=[box("Fist", (0, 0, 0), (0.18, 0.18, 0.22), "skin", collider=False)]),
                      obj("RightHand", (0.35, -0.25, 0.7), children=[box("Fist", (0, 0, 0), (0.18, 0.18, 0.22), "skin", collider=False)]),
                      obj("Muzzle", (0, -0.1, 1.0), id="forcer_muzzle")]),
              obj("Aim", (0, 1, 6), id="forcer_aim")])
i += 1

# 12. the self-firing launcher
station("instantiater", "INSTANTIATER",
        "a launcher that fires by itself; click to switch it off and on", i,
        [box("Backstop", (0, 1.5, 9), (4, 3, 0.3), "lightgrey")],
        live=[obj("Launcher", (0, 1.2, 0), id="launcher", comps=[
            {"type": "Instantiater", "projectile": {"prefab": "playground/pellet"}, "shootPoint": "launcher_muzzle", "speed": 700, "fireRate": 0.3}],
            children=[box("Body", (0, 0, 0), (0.4, 0.4, 0.8), "#303848", collider=False), obj("Muzzle", (0, 0, 0.6), id="launcher_muzzle")]),
              obj("Switch", id="launcher_switch", comps=[{"type": "ToggleOnTry", "target": "launcher", "station": "instantiater"}])],
        try_calls=[call("launcher_switch", "ToggleOnTry", "Toggle")])
i += 1

objects.append({"id": "director", "name": "Playground", "components": [
    {"type": "PlaygroundDirector", "stations": stations, "cam": "cam", "title": "title", "hint": "hint", "counters": "counters"}]})

write("scenes/playground.json", {"scene": "playground", "objects": objects})
