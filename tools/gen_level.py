#!/usr/bin/env python3
"""Writes level scene "1" and the small prefabs it uses (bullet, bomb, emote, hostage).

Levels are plain scene files; this script is how level 1 was laid out, kept so the layout can be
tuned and written again. Run from the repository root: python3 tools/gen_level.py
"""
import json, math, os, random

random.seed(11)
ROOT = os.path.join(os.path.dirname(__file__), "..", "content")


def r(v):
    return [round(x, 3) for x in v]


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


def write(rel, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")
    print("wrote", rel)


# ---- prefabs ---------------------------------------------------------------------------------

def hidden_ball(name, pos, color, size=0.09, tag=None):
    o = obj(name, pos, mesh("sphere_low", color, enabled=False) + [{"type": "SphereCollider", "enabled": False}], scale=size)
    if tag:
        o["tag"] = tag
    return o


write("prefabs/bullet.json", obj("Bullet", tag="Bullet", scale=0.22, comps=mesh("sphere_low", "unlit_yellow") + [
    {"type": "Rigidbody", "useGravity": False, "mass": 1, "collisionDetectionMode": "ContinuousDynamic"},
    {"type": "SphereCollider"},
    {"type": "AudioSource", "playOnAwake": False},
    {"type": "Bullets", "damage": 1, "hitSFX": "hit", "destroyIn": 1.3, "canVFX": True, "hitVFX": {"ref": "hitfx"}}],
    children=[{"id": "hitfx", "name": "HitFX", "components": [{"type": "ParticleSystem", "settings": "hit sparks", "playOnAwake": False}]}]))

write("prefabs/bigbullet.json", obj("BigBullet", tag="Bullet", scale=0.4, comps=mesh("sphere_low", "unlit_orange") + [
    {"type": "Rigidbody", "useGravity": False, "mass": 1, "collisionDetectionMode": "ContinuousDynamic"},
    {"type": "SphereCollider"},
    {"type": "AudioSource", "playOnAwake": False},
    {"type": "Bullets", "damage": 2, "hitSFX": "burst", "destroyIn": 1.5, "canVFX": True, "hitVFX": {"ref": "hitfx"}}],
    children=[{"id": "hitfx", "name": "HitFX", "components": [{"type": "ParticleSystem", "settings": "explosion", "playOnAwake": False}]}]))

# Shots fly through the weapon's own reach volume: a snake or grenade must not catch on the player's hands.
WEAPON_LAYER, SHOT_LAYER, THUMB_LAYER = 8, 9, 10


def shot(name, look, scale, bullets, fx="hit sparks", children=None, body=None, collider=None, tag="Bullet"):
    """A projectile template: its look, a body that ignores gravity unless told, a sphere collider and its hit effect."""
    return obj(name, tag=tag, scale=scale, layer=SHOT_LAYER, comps=look + [
        dict({"type": "Rigidbody", "useGravity": False, "mass": 1, "collisionDetectionMode": "ContinuousDynamic"}, **(body or {})),
        collider or {"type": "SphereCollider"},
        {"type": "AudioSource", "playOnAwake": False}] + bullets,
        children=[{"id": "hitfx", "name": "HitFX", "components": [{"type": "ParticleSystem", "settings": fx, "playOnAwake": False}]}] + (children or []))


write("prefabs/basketball.json", shot("Basketball", mesh("sphere", "orange"), 0.26, [
    {"type": "Bullets", "damage": 1, "hitSFX": "hit", "destroyIn": 1.3, "canVFX": True, "hitVFX": {"ref": "hitfx"}}],
    children=[obj("Seam", (0, 0, 0), mesh("cylinder", "black"), scale=[1.02, 0.04, 1.02])]))
write("prefabs/baseball.json", shot("Baseball", mesh("sphere", "white"), 0.2, [
    {"type": "Bullets", "damage": 1.5, "hitSFX": "hit", "destroyIn": 1.3, "canVFX": True, "hitVFX": {"ref": "hitfx"}}],
    children=[obj("Stitch", (0, 0, 0), mesh("cylinder", "red"), rotation=[0, 0, 90], scale=[1.02, 0.03, 1.02])]))
write("prefabs/stone.json", shot("Stone", mesh("sphere_low", "grey"), 0.22, [
    {"type": "Bullets", "damage": 2, "hitSFX": "hit", "destroyIn": 1.5, "canVFX": True, "hitVFX": {"ref": "hitfx"}}]))
# The axe spins flat as it flies and bites hard.
write("prefabs/axe.json", shot("Axe", [], 1, [
    {"type": "Axe", "damage": 2, "hitSFX": "hit", "destroyIn": 1.5, "canVFX": True, "hitVFX": {"ref": "hitfx"}, "rotationSpeed": 25}],
    collider={"type": "SphereCollider", "radius": 0.2},
    children=[box("Handle", (0, 0, 0), (0.05, 0.05, 0.42), "brown", collider=False),
              box("Blade", (0.08, 0, 0.17), (0.16, 0.02, 0.13), "lightgrey", collider=False)]))
# The reward rocket does not launch itself: the launcher pushes it, and it bursts whatever it strikes.
write("prefabs/rocket.json", shot("Rocket", mesh("capsule", "#556b2f"), [0.16, 0.16, 0.16], [
    {"type": "Bullets", "damage": 3, "hitSFX": "burst", "destroyIn": 2, "canVFX": True, "hitVFX": {"ref": "hitfx"}, "isRewardRocket": True}],
    fx="explosion", children=[obj("Nose", (0, 0, 1.1), mesh("sphere_low", "red"), scale=0.9)]))
write("prefabs/venom.json", shot("Venom", mesh("sphere_low", "unlit_green"), 0.2, [
    {"type": "Bullets", "damage": 1.5, "hitSFX": "hit", "destroyIn": 1.3, "canVFX": True, "hitVFX": {"ref": "hitfx"}}]))
# The snake sticks to what it bites, then goes off. (It bites off the part it strikes, so it needs figures
# whose hit boxes stand apart from their parts; the snake gun fires venom meanwhile.)
write("prefabs/snake.json", shot("Snake", [], 1, [
    {"type": "Snaker", "exploVFX": {"ref": "hitfx"}, "exploCollider": {"ref": "blast"}, "Hit": "burst", "mesh": {"ref": "snakebody"}, "multiColor": True, "explodeAfter": 1.2}],
    fx="explosion", tag="Untagged", collider={"type": "SphereCollider", "radius": 0.12},
    children=[{"id": "snakebody", "name": "Body", "scale": [0.1, 0.1, 0.4], "components": mesh("capsule", "green")},
              {"id": "blast", "name": "Blast", "layer": SHOT_LAYER, "components": [{"type": "SphereCollider", "isTrigger": True, "radius": 0.8, "enabled": False}]}]))
# The grenade goes off on its timer wherever it has got to; its blast is a trigger that hits like a heavy shot.
write("prefabs/grenade.json", shot("Grenade", mesh("sphere_low", "#4a5d23"), 0.2, [
    {"type": "Grenade", "explosionSFX": "explosion", "explosionVFX": {"ref": "hitfx"}, "explodeIN": 0.5, "canRotate": True, "explosionCollider": {"ref": "blast"}}],
    fx="explosion",
    children=[{"id": "blast", "name": "Blast", "tag": "Bullet", "layer": SHOT_LAYER, "components": [
        {"type": "SphereCollider", "isTrigger": True, "radius": 9, "enabled": False},
        {"type": "Bullets", "damage": 3, "autolaunch": False, "canRotate": False, "destroyIn": 5, "hitSFX": "hit"}]}]))

write("prefabs/bomb.json", obj("Bomb", scale=0.5, comps=mesh("sphere", "black") + [
    {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
    {"type": "SphereCollider"},
    {"type": "SphereCollider", "isTrigger": True, "radius": 0.7},
    {"type": "Bomb"}],
    children=[box("Fuse", (0, 0.55, 0), (0.12, 0.25, 0.12), "brown", collider=False)] +
             [hidden_ball(f"Shard{i}", (0.25 * math.cos(i), 0.25 * math.sin(i * 1.7), 0.25 * math.sin(i)), "darkgrey", 0.3) for i in range(8)]))

write("prefabs/emote.json", obj("Emote", comps=[{"type": "Emoter",
    "texts": ["praise_ouch", "praise_bonk", "praise_boom", "praise_pow"], "emotes": ["heart", "star", "cross"],
    "textwin": {"ref": "word"}, "emote": {"ref": "face"}}],
    children=[
        {"id": "word", "name": "Word", "position": [0, 0.4, 0], "scale": 0.42, "components": [
            {"type": "SpriteRenderer"},
            {"type": "TweenAnimation", "tweens": [{"id": "pop", "kind": "Scale", "endValue": [0.1, 0.1, 0.1], "duration": 0.25, "backwards": True, "ease": "OutBack", "autoPlay": False}]}]},
        {"id": "face", "name": "Face", "scale": 0.32, "components": [
            {"type": "SpriteRenderer"},
            {"type": "TweenAnimation", "tweens": [{"id": "pop", "kind": "Scale", "endValue": [0.1, 0.1, 0.1], "duration": 0.3, "backwards": True, "ease": "OutBack", "autoPlay": False}]}]}]))

write("prefabs/hostage.json", obj("Hostage", tag="Hostage", comps=[
    {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
    {"type": "CapsuleCollider", "isTrigger": True, "radius": 0.45, "height": 2, "center": [0, 1, 0]},
    {"type": "Hostage"}],
    children=[
        # A figure in a white shirt, tied up with rope, arms behind its back.
        obj("LegL", (-0.11, 0.42, 0), mesh("capsule", "#3b4a6b"), scale=[0.15, 0.42, 0.15]),
        obj("LegR", (0.11, 0.42, 0), mesh("capsule", "#3b4a6b"), scale=[0.15, 0.42, 0.15]),
        obj("Body", (0, 1.15, 0), mesh("capsule", "white"), scale=[0.42, 0.4, 0.28]),
        obj("RopeLow", (0, 1.02, 0), mesh("cylinder", "brown"), scale=[0.45, 0.03, 0.31]),
        obj("RopeHigh", (0, 1.3, 0), mesh("cylinder", "brown"), scale=[0.45, 0.03, 0.31]),
        obj("Head", (0, 1.76, 0), mesh("sphere", "skin"), scale=0.32),
        obj("Hair", (0, 1.86, 0.02), mesh("sphere", "#f0c040"), scale=[0.33, 0.18, 0.33]),
        obj("Hands", (0, 1.2, 0.17), mesh("cube", "skin"), scale=[0.3, 0.1, 0.1]),
        obj("Help", (0, 2.25, 0), [{"type": "SpriteRenderer", "sprite": "praise_help"}], scale=0.5)]))

# ---- level 1 ---------------------------------------------------------------------------------

TRACK = [(0, 1.7, 0), (0, 1.7, 18), (0, 1.7, 36), (-1, 1.9, 46), (1, 2.0, 54), (0, 1.9, 60), (0, 1.8, 66),
         (0, 1.9, 72), (0, 2.0, 77), (0, 2.2, 82), (0, 7.0, 96)]
PATH_LOCATION = [0, 1, 2, 6]
CART_SPEED = 0.022
RUNGS = [0, 0.2, 0.4, 0.5, 0.6, 0.8, 0.9, 1.0]
TARGET_COLORS = ["red", "orange", "yellow", "green", "cyan", "blue", "purple"]


def climb(t):
    a, b = TRACK[9], TRACK[10]
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


SPEED = 2.4


def enemy(eid, stage, pos, yaw=180, extra=None, scale=None, group="group0"):
    # Runners start gentle and quicken a little level by level (SPEED is set per level).
    inst = {"prefab": "enemy", "id": eid, "parent": group, "name": f"Enemy{eid[1:]}", "position": r(pos), "rotation": [0, yaw, 0],
            "set": {"Enemy": dict({"stage": stage, "normalSpeed": SPEED}, **(extra or {}))}}
    if scale:
        inst["scale"] = scale
    return inst


def tree(x, z):
    h = random.uniform(2.2, 3.4)
    return obj("Tree", (x, 0, z), children=[
        obj("Trunk", (0, h / 2, 0), mesh("cylinder", "brown"), scale=[0.35, h / 2, 0.35]),
        obj("Leaves", (0, h + 0.6, 0), mesh("sphere_low", random.choice(["green", "grass", "#4fa84f"])), scale=random.uniform(1.8, 2.6))])


def house(x, z, color):
    w = random.uniform(3.5, 5)
    return obj("House", (x, 0, z), children=[
        box("Walls", (0, 1.5, 0), (w, 3, w * 0.8), color, collider=False),
        obj("Roof", (0, 3.4, 0), mesh("cube", "red"), rotation=[0, 0, 45], scale=r((w * 0.72, w * 0.72, w * 0.82))),
        box("Door", (0, 0.8, -w * 0.41), (0.8, 1.6, 0.05), "brown", collider=False)])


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
    # Words never take the pointer: a tap on them goes to the world (or the button below).
    return {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align, "outlineWidth": outline, "raycastTarget": False}


def image(sprite=None, color="#ffffff", hit=False, **kw):
    """An image; only those of buttons and blocking panels take the pointer (hit=True)."""
    c = {"type": "Image", "color": color, "raycastTarget": hit}
    if sprite:
        c["sprite"] = sprite
        if sprite.startswith("rounded"):
            c["imageType"] = "Sliced"
    c.update(kw)
    return c


def pop(id="pop", duration=0.35, autoplay=False):
    return {"type": "TweenAnimation", "tweens": [{"id": id, "kind": "Scale", "endValue": [0.2, 0.2, 0.2], "duration": duration,
                                                  "backwards": True, "ease": "OutBack", "autoPlay": autoplay}]}


def button(label, calls, color="#3ecf6e", size=70):
    return [image("rounded", color, hit=True), {"type": "Button", "onClick": calls}], [ui("Label", (0.5, 0.5), (0, 0), (0, 0), [text(label, size)], anchor_max=(0.5, 0.5))]


def full(name, comps=None, children=None, active=True, id=None):
    return ui(name, (0, 0), (0, 0), (0, 0), comps, children, active, anchor_max=(1, 1), id=id)


def canvas():
    stops = []
    for k in range(1, 6):
        x = -360 + 180 * (k - 1)
        # An unlit stop under each stop, so the stops still to come show on the path.
        stops.append(ui(f"Slot{k}", (0.5, 0.66), (x, 0), (90, 90), [image("path_stop", "#ffffffd0")]))
        stops.append(ui(f"Stop{k}", (0.5, 0.66), (x, 0), (110, 110),
                        [image("path_stop_lit"), {"type": "Animator", "runtimeAnimatorController": "levelpath"}],
                        [ui("Number", (0.5, 0.5), (0, 0), (110, 110), [text(str(k), 48, outline=2)], id=f"stopnum{k}")],
                        active=k == 1, id=f"stop{k}"))
    start_btn_comps, start_btn_children = button("TAP TO PLAY", [
        {"target": "ui", "component": "UIManager", "method": "StartPlaying"},
        {"target": "startscreen", "component": "ActiveToggle", "method": "Hide"}], size=80)
    restart_comps, restart_children = button("RESTART", [{"target": "ui", "component": "UIManager", "method": "RestartLevel"}], "#f0a030")
    next_comps, next_children = button("NEXT", [{"target": "ui", "component": "UIManager", "method": "Nexter"}])
    cont_comps, cont_children = button("CONTINUE", [{"target": "result", "component": "ActiveToggle", "method": "Hide"},
                                                    {"target": "newweapon", "component": "ActiveToggle", "method": "Show"}])
    tuto_comps = [image(None, "#000000a0", hit=True), {"type": "Button", "onClick": [
        {"target": "ui", "component": "UIManager", "method": "TimeScaller"},
        {"target": "tuto", "component": "ActiveToggle", "method": "Hide"}]}, {"type": "ActiveToggle"}]
    return {"id": "ui", "name": "UI", "tag": "UIManager", "components": [
        {"type": "Canvas"},
        {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
        {"type": "UIManager",
         "slider": "pathslider", "youWin": "youwin", "youLose": "youlose", "Next": "next", "restart": "restart",
         "finalWin": ["praise_nice", "praise_great", "praise_awesome", "praise_perfect", "praise_wow"],
         "finalWinx": "finalwin", "currentLevel": "levelnum", "winUI": "result", "Star1": "star1", "Star2": "star2", "Star3": "star3",
         "endButtons": "endbuttons", "headshotScore": "hsscore",
         "level1Progress": "stopnum1", "level2Progress": "stopnum2", "level3Progress": "stopnum3", "level4Progress": "stopnum4", "level5Progress": "stopnum5",
         "level1": "stop1", "level2": "stop2", "level3": "stop3", "level4": "stop4", "level5": "stop5",
         "rewardsButton": "reward", "rewardTuto": "tuto", "ammotext": "ammotext", "ammoback": "ammoback",
         "headshotx": "headshot", "headshotnum": "hsnum"}],
        "children": [
            ui("Progress", (0.5, 1), (0, -120), (640, 34), [image("rounded", "#00000070"), {"type": "Slider", "fillRect": "progressfill"}], [
                ui("Fill", (0, 0), (0, 0), (0, 0), [image("rounded", "#ffd23f")], anchor_max=(1, 1), id="progressfill"),
                ui("Current", (0, 0.5), (-60, 0), (90, 90), [image("circle", "#ffd23f")], [ui("N", (0.5, 0.5), (0, 0), (90, 90), [text("1", 46, "#303030", 0)], id="curlevel")]),
                ui("Upcoming", (1, 0.5), (60, 0), (90, 90), [image("circle", "#ffffff")], [ui("N", (0.5, 0.5), (0, 0), (90, 90), [text("2", 46, "#303030", 0)], id="nextlevel")])],
               id="progressbar"),
            ui("CoinCounter", (1, 1), (-190, -250), (300, 100), [image("rounded", "#00000060")], [
                ui("Icon", (0, 0.5), (60, 0), (80, 80), [image("coin")]),
                ui("Count", (0.5, 0.5), (40, 0), (180, 100), [text("0", 60)], id="coinstext")]),
            # Coins fly in this layer: their positions are offsets from the screen's centre, in canvas units.
            full("Wallet", [{"type": "CoinsManager", "t_coinsText": "coinstext", "p_CoinPrefab": {"ref": "cointemplate"},
                             "t_Target": "cointarget", "t_bottom": "coinbottom", "v_StartScale": [1.6, 1.6, 1.6],
                             "v_spreadStart": 60, "v_spread": 160, "v_JumpPower": [120, 240], "v_NumsJump": [1, 2],
                             "v_AnimationDurationExplosion": [0.5, 0.8], "v_AnimationDuration": [0.5, 0.9]}]),
            ui("ThumbReference", (0, 0), (0, 0), (1, 1), [image(None, "#ffffff", material="unlit_render_thumbs")], active=False, id="thumbref"),
            # Beside the wallet, which holds nothing but its coins.
            full("WalletMarks", None, [
                ui("CoinTemplate", (0.5, 0.5), (0, 0), (70, 70), [image("coin")], active=False, id="cointemplate"),
                {"id": "cointarget", "name": "CoinTarget", "position": [260, 710, 0]},
                {"id": "coinbottom", "name": "CoinBottom", "position": [0, -250, 0]}]),
            ui("Headshots", (0, 1), (190, -250), (300, 100), [image("rounded", "#00000060")], [
                ui("Icon", (0, 0.5), (60, 0), (80, 80), [image("star", "#ff6b6b")]),
                ui("Count", (0.5, 0.5), (40, 0), (160, 100), [text("0", 64)], id="hsnum")]),
            ui("Reward", (1, 0), (-160, 330), (210, 210), [image("circle", "#ff5a5a", hit=True, imageType="Filled", fillMethod="Radial360", fillAmount=0),
                                                         {"type": "Button", "interactable": False, "onClick": [{"target": "ui", "component": "UIManager", "method": "EffectsOn"}]}],
               [ui("Ring", (0.5, 0.5), (0, 0), (230, 230), [image("ring", "#ffffffa0")]),
                ui("Label", (0.5, 0.5), (0, 0), (210, 210), [text("ROCKET", 40)])], id="reward"),
            ui("AmmoBack", (0.5, 0), (0, 230), (320, 130), [image("rounded", "#00000090")], active=False, id="ammoback"),
            ui("Ammo", (0.5, 0), (0, 230), (320, 130), [text("10", 90)], active=False, id="ammotext"),
            ui("Headshot", (0.5, 0.72), (0, 0), (640, 200), [image("praise_headshot", preserveAspect=True), pop()], active=False, id="headshot"),
            ui("FinalWin", (0.5, 0.74), (0, 0), (620, 190), [image("praise_nice", preserveAspect=True), pop()], active=False, id="finalwin"),
            ui("YouWin", (0.5, 0.6), (0, 0), (800, 220), [text("STAGE CLEAR!", 110, "#ffe14d", 6)], active=False, id="youwin"),
            ui("YouLose", (0.5, 0.6), (0, 0), (800, 220), [text("YOU LOST", 120, "#ff4d4d", 6)], active=False, id="youlose"),
            ui("Restart", (0.5, 0.4), (0, 0), (520, 170), restart_comps, restart_children, active=False, id="restart"),
            ui("Next", (0.5, 0.3), (0, 0), (520, 170), next_comps, next_children, active=False, id="next"),
            full("StartScreen", [{"type": "ActiveToggle"}], [
                ui("Title", (0.5, 0.8), (0, 0), (900, 200), [text("LEVEL", 90, "#ffffff", 5)]),
                ui("LevelNumber", (0.5, 0.8), (0, -130), (400, 140), [text("1", 110, "#ffe14d", 6)], id="levelnum"),
                ui("PathSlider", (0.5, 0.66), (0, 0), (760, 24), [image("rounded", "#00000060"), {"type": "Slider", "fillRect": "pathfill"}],
                   [ui("Fill", (0, 0), (0, 0), (0, 0), [image("rounded", "#ffd23f")], anchor_max=(1, 1), id="pathfill")], id="pathslider")] + stops + [
                ui("StartButton", (0.5, 0.22), (0, 0), (640, 190), start_btn_comps, start_btn_children),
                ui("Hint", (0.5, 0.12), (0, 0), (900, 100), [text("Tap where you want to shoot", 44, "#ffffffd0", 2)]),
                ui("ShopButton", (0, 0), (170, 560), (240, 110), *button("WEAPONS", [
                    {"target": "shop", "component": "PanelToggle", "method": "Show"},
                    {"target": "catalogue", "component": "ShopManager", "method": "reset"}], "#3a7bd5", size=44))], id="startscreen"),
            full("Result", [image(None, "#000000a0", hit=True), {"type": "ActiveToggle"}], [
                ui("Panel", (0.5, 0.55), (0, 0), (860, 900), [image("rounded", "#2b3350f0")]),
                ui("Title", (0.5, 0.55), (0, 330), (800, 140), [text("LEVEL COMPLETE", 84, "#ffe14d", 4)]),
                ui("Slot1", (0.5, 0.55), (-230, 140), (200, 200), [image("star_empty")]),
                ui("Slot2", (0.5, 0.55), (0, 180), (220, 220), [image("star_empty")]),
                ui("Slot3", (0.5, 0.55), (230, 140), (200, 200), [image("star_empty")]),
                ui("Star1", (0.5, 0.55), (-230, 140), (200, 200), [image("star"), pop()], active=False, id="star1"),
                ui("Star2", (0.5, 0.55), (0, 180), (220, 220), [image("star"), pop()], active=False, id="star2"),
                ui("Star3", (0.5, 0.55), (230, 140), (200, 200), [image("star"), pop()], active=False, id="star3"),
                ui("HeadshotLabel", (0.5, 0.55), (0, -40), (700, 90), [text("HEADSHOTS", 56)]),
                ui("HeadshotScore", (0.5, 0.55), (0, -140), (400, 120), [text("0", 96, "#ffe14d", 4)], id="hsscore"),
                ui("EndButtons", (0.5, 0.55), (0, -330), (560, 180), [], [ui("Continue", (0.5, 0.5), (0, 0), (560, 170), cont_comps, cont_children)], active=False, id="endbuttons")],
                 active=False, id="result"),
            shop_panel(),
            new_weapon_screen(),
            full("RewardTuto", tuto_comps, [
                # The rocket button lit above the dimming: a tap on it lets the rocket out and ends the lesson at once.
                ui("Rocket", (1, 0), (-160, 330), (210, 210), [image("circle", "#ff5a5a", hit=True), {"type": "Button", "onClick": [
                    {"target": "ui", "component": "UIManager", "method": "TimeScaller"},
                    {"target": "tuto", "component": "ActiveToggle", "method": "Hide"},
                    {"target": "ui", "component": "UIManager", "method": "EffectsOn"}]}],
                   [ui("Ring", (0.5, 0.5), (0, 0), (230, 230), [image("ring", "#ffffffa0")]),
                    ui("Label", (0.5, 0.5), (0, 0), (210, 210), [text("ROCKET", 40)])]),
                ui("Hand", (1, 0), (-230, 520), (200, 200), [image("hand")]),
                ui("Words", (0.5, 0.5), (0, 100), (900, 300), [text("Meter full!\nTap the ROCKET button", 70, "#ffffff", 4)])], active=False, id="tuto")]}


# The variant weapon classes (axe thrower, sling, shotgun, minigun, rocket launcher); until they exist the
# models fire as the base weapon.
VARIANTS = True


def pistol_hand(name, side, x, yaw, color):
    """One pistol in one hand, held low in its corner of the screen."""
    return obj(f"{side}Hand", (x, -0.24, 0.72), rotation=[0, yaw, 0], children=[
        box("Slide", (0, 0.035, 0.06), (0.055, 0.05, 0.26), color, collider=False),
        box("Frame", (0, 0.0, 0.04), (0.05, 0.03, 0.2), "darkgrey", collider=False),
        box("Grip", (0, -0.055, -0.03), (0.045, 0.11, 0.06), "darkgrey", collider=False, rotation=[-12, 0, 0]),
        obj("Fist", (0, -0.07, -0.035), mesh("sphere_low", "skin"), scale=[0.085, 0.09, 0.1]),
        obj("Sleeve", (0, -0.1, -0.16), mesh("capsule", "#3b4a6b"), rotation=[80, 0, 0], scale=[0.085, 0.11, 0.085]),
        {"id": f"{name}_{side}_muzzle", "name": "Muzzle", "position": [0, 0.035, 0.2]}], id=f"{name}_{side}")


def right_hand(name, children, pos=(0.16, -0.22, 0.78), yaw=-8, size=0.72):
    """A single right hand holding something, with its sleeve, a little smaller than life so it leaves the view open."""
    return obj("RightHand", pos, rotation=[0, yaw, 0], scale=size, children=children + [
        obj("Fist", (0, -0.04, -0.03), mesh("sphere_low", "skin"), scale=[0.09, 0.09, 0.1]),
        obj("Sleeve", (0, -0.08, -0.16), mesh("capsule", "#3b4a6b"), rotation=[80, 0, 0], scale=[0.09, 0.11, 0.09])], id=f"{name}_Right")


def weapon_model(name, style, color):
    """The hands and what they hold; returns (children of the rig, left muzzle id, right muzzle id, extra fields)."""
    if style == "pistols":
        hands = [pistol_hand(name, "Left", -0.2, 6, color), pistol_hand(name, "Right", 0.2, -6, color)]
        return hands, f"{name}_Left_muzzle", f"{name}_Right_muzzle", {}
    muzzle = f"{name}_muzzle"
    if style == "axe":
        axe = obj("HeldAxe", (0, 0.1, 0.02), rotation=[0, 0, 0], children=[
            box("Handle", (0, 0, 0), (0.035, 0.3, 0.035), "brown", collider=False),
            box("Blade", (0.05, 0.12, 0), (0.11, 0.09, 0.015), "lightgrey", collider=False)], id=f"{name}_held")
        held = [axe, {"id": muzzle, "name": "Muzzle", "position": [0, 0.15, 0.1]}]
        return [right_hand(name, held)], muzzle, muzzle, {"staticAxe": f"{name}_held"}
    if style == "sling":
        fork = [box("Stem", (0, 0.05, 0.02), (0.03, 0.12, 0.03), "brown", collider=False),
                box("ForkL", (-0.035, 0.13, 0.02), (0.025, 0.07, 0.025), "brown", collider=False, rotation=[0, 0, 20]),
                box("ForkR", (0.035, 0.13, 0.02), (0.025, 0.07, 0.025), "brown", collider=False, rotation=[0, 0, -20]),
                obj("Strap", (0, 0.16, 0.02), children=[obj("Stone", (0, 0.06, 0), mesh("sphere_low", "grey"), scale=0.05)]),
                {"id": muzzle, "name": "Muzzle", "position": [0, 0.17, 0.08]}]
        return [right_hand(name, fork)], muzzle, muzzle, {}
    if style == "tube":
        tube = [obj("Tube", (0, 0.05, 0.08), mesh("cylinder", color), rotation=[90, 0, 0], scale=[0.1, 0.26, 0.1]),
                obj("Mouth", (0, 0.05, 0.34), mesh("cylinder", "darkgrey"), rotation=[90, 0, 0], scale=[0.115, 0.02, 0.115]),
                obj("Warhead", (0, 0.05, 0.35), mesh("sphere_low", "red"), scale=0.08),
                {"id": muzzle, "name": "Muzzle", "position": [0, 0.05, 0.4]}]
        return [right_hand(name, tube, pos=(0.15, -0.2, 0.72))], muzzle, muzzle, {}
    if style == "long":
        gun = [box("Barrel", (0, 0.03, 0.22), (0.05, 0.05, 0.5), color, collider=False),
               box("Pump", (0, -0.01, 0.2), (0.06, 0.05, 0.14), "brown", collider=False),
               box("Stock", (0, -0.02, -0.08), (0.06, 0.09, 0.2), "brown", collider=False),
               {"id": muzzle, "name": "Muzzle", "position": [0, 0.03, 0.48]}]
        return [right_hand(name, gun, pos=(0.12, -0.21, 0.72), yaw=-4)], muzzle, muzzle, {}
    if style == "minigun":
        barrels = obj("Barrels", (0, 0.03, 0.22), children=[
            obj(f"Barrel{i}", (0.035 * math.cos(i * 1.047), 0.035 * math.sin(i * 1.047), 0), mesh("cylinder", color), rotation=[90, 0, 0], scale=[0.025, 0.2, 0.025])
            for i in range(6)])
        gun = [barrels, box("Body", (0, 0.03, -0.02), (0.11, 0.11, 0.16), "darkgrey", collider=False),
               {"id": muzzle, "name": "Muzzle", "position": [0, 0.03, 0.45]}]
        return [right_hand(name, gun, pos=(0.13, -0.22, 0.72), yaw=-4)], muzzle, muzzle, {}
    raise ValueError(style)


# The equipped-weapon list, in shop order: the gun index is the position here, and 5 is the reward launcher.
WEAPONS = [
    # name, model, class, colour, projectile, animator, extra fields
    ("BasketGun", "pistols", "Gun", "#e67e22", "basketball", "gun", {}),
    ("BaseBallGun", "pistols", "Gun", "#f4f4f4", "baseball", "gun", {}),
    ("AxeThrower", "axe", "Hands", None, "axe", "thrower", {}),
    ("SnakeGun", "pistols", "Gun", "#3ecf6e", "venom", "gun", {}),
    ("SlinGun", "sling", "Slinger", None, "stone", "thrower", {"shotSFX": "shot"}),
    ("RocketLauncher", "tube", "RewardGun", "#556b2f", "rocket", "minigun", {"rocketSpeed": 60}),
    ("ShotGun", "long", "ShotGunner", "#2d2d36", "bullet", "minigun", {"shotSFX": "shot", "Pellets": {"ref": "pellets"}}),
    ("GrenadeGun", "pistols", "Gun", "#4a5d23", "grenade", "gun", {}),
    ("MiniGun", "minigun", "Minigun", "#50505a", "bullet", "minigun", {"bullets": {"ref": "stream"}}),
]


# Shop entries in catalogue order (the gun index): display name, unlock level index, picture colour.
# The reward launcher's entry (5) never shows: it is lent by the reward meter, not sold.
SHOP = [("BASKETBALLS", 0, "#e67e22"), ("BASEBALLS", 5, "#f4f4f4"), ("AXES", 10, "#a0522d"), ("VENOM", 15, "#3ecf6e"),
        ("SLING", 20, "#8b5a2b"), ("ROCKET", 999, "#556b2f"), ("SHOTGUN", 25, "#2d2d36"), ("GRENADES", 30, "#4a5d23"),
        ("MINIGUN", 35, "#50505a")]


def shop_case(i):
    label, unlock, color = SHOP[i]
    cid = f"case{i}"
    slot = [j for j in range(len(SHOP)) if j != 5].index(i) if i != 5 else 0
    x, y = (-225 if slot % 2 == 0 else 225), 470 - 250 * (slot // 2)
    take, take_children = button("TAKE", [{"target": cid, "component": "ShopCase", "method": "PurshIt"}], size=48)
    return ui(f"Case{i}", (0.5, 0.5), (x, y), (420, 230), [
        image("rounded", "#2b3350", hit=True), {"type": "Button"},
        {"type": "ShopCase", "Id": 100 + i, "unlockLevelIndex": unlock, "free": i == 0,
         "case_Unlock": f"{cid}lock", "case_ShopPanel": f"{cid}offer", "case_ShopButton": f"{cid}take",
         "case_Progress": f"{cid}progress", "case_UnlockOver": f"{cid}offerpic", "case_UnlockOverlay": f"{cid}lockpic",
         "case_Image_Selected": f"{cid}selected", "case_Level_Unlocked": f"{cid}level", "skinImage": f"{cid}skin", "case_Button": cid}], [
        ui("Skin", (0.5, 0.5), (-122, 15), (150, 150), [image(f"render_shop{i}" if i != 5 else "circle", "#ffffff" if i != 5 else color)], id=f"{cid}skin"),
        ui("Name", (0.5, 0.5), (92, 40), (224, 70), [text(label, 38)]),
        ui("ProgressBack", (0.5, 0), (0, 24), (380, 18), [image("rounded", "#00000080")]),
        ui("Progress", (0.5, 0), (0, 24), (380, 18), [image("white", "#ffd23f", imageType="Filled", fillMethod="Horizontal", fillAmount=0)], id=f"{cid}progress"),
        ui("Selected", (1, 1), (-34, -34), (56, 56), [image("check", "#3ecf6e")], id=f"{cid}selected"),
        ui("Offer", (0.5, 0.5), (80, -35), (220, 80), [], [
            ui("Picture", (0, 0.5), (-40, 0), (1, 1), [image(None, "#00000000")], id=f"{cid}offerpic"),
            ui("Take", (0.5, 0.5), (0, 0), (200, 76), take, take_children, id=f"{cid}take")], id=f"{cid}offer"),
        ui("Lock", (0, 0), (0, 0), (0, 0), [image("rounded", "#000000b0", hit=True)], [
            ui("Silhouette", (0.5, 0.5), (-122, 15), (150, 150), [image(None, "#00000060")], id=f"{cid}lockpic"),
            ui("Padlock", (0.5, 0.5), (-122, 15), (90, 90), [image("lock", "#ffffff")]),
            ui("Level", (0.5, 0.5), (92, -35), (224, 60), [text("LEVEL", 38, "#ffe14d")], id=f"{cid}level")],
           anchor_max=(1, 1), id=f"{cid}lock")],
        active=i != 5, id=cid)


def new_weapon_screen():
    """Shown after a won level: the next weapon's progress and the coins of the level, plain or doubled."""
    claim, claim_children = button("CLAIM x2", [], "#f0a030", size=52)
    nothanks, nothanks_children = button("NO THANKS", [], "#00000000", size=44)
    getit, getit_children = button("GET IT", [{"target": "newweapon", "component": "GunLoading", "method": "TakeOfferedWeapon"},
                                               {"target": "ui", "component": "UIManager", "method": "Nexter"}], size=56)
    loseit, loseit_children = button("LOSE IT", [], "#00000000", size=40)
    return full("NewWeapon", [image(None, "#101828f0", hit=True), {"type": "ActiveToggle"},
        {"type": "GunLoading", "gunImage1": "nwpic1", "gunImage1by": "nwpic1by", "gunImage2": "nwpic2", "Overlay": "nwfill",
         "CurrentCoins": "nwcoins", "doublecatedCoins": "nwdouble", "pourcentage": "nwpercent", "GetItPanel": "nwgetpanel",
         "ShowPanel": "nwshowpanel", "NoThanksButton": "nwnothanks", "ClaimButton": "nwclaim", "getIt": "nwgetit", "loseIt": "nwloseit"}], [
        ui("Title", (0.5, 0.85), (0, 0), (900, 140), [text("NEW WEAPON", 96, "#ffe14d", 5)]),
        ui("Frame", (0.5, 0.62), (0, 0), (520, 520), [image("rounded", "#2b3350")], [
            ui("Picture", (0.5, 0.5), (0, 0), (480, 480), [image(None, "#ffffff", material="unlit_render_thumbs")], id="nwpic1"),
            ui("Reveal", (0, 0), (0, 0), (0, 0), [], anchor_max=(1, 1), children=[
                ui("Fill", (0, 0), (0, 0), (0, 0), [image("white", "#ffd23f50", imageType="Filled", fillMethod="Vertical", fillAmount=0)], anchor_max=(1, 1), id="nwfill")]),
            ui("Small", (1, 0), (-70, 70), (120, 120), [image(None, "#ffffff", material="unlit_render_thumbs")], id="nwpic1by"),
            ui("Percent", (0.5, 0), (0, -60), (400, 110), [text("0%", 90, "#ffffff", 5)], id="nwpercent")]),
        ui("Reward", (0.5, 0.33), (0, 0), (600, 130), [], [
            ui("Icon", (0.5, 0.5), (-120, 0), (100, 100), [image("coin")]),
            ui("Coins", (0.5, 0.5), (60, 0), (260, 120), [text("200", 90, "#ffe14d", 4)], id="nwcoins")]),
        ui("Claim", (0.5, 0.22), (0, 0), (560, 150), claim, claim_children + [
            ui("Double", (1, 0.5), (-70, 0), (140, 80), [text("400", 40, "#ffffff", 2)], id="nwdouble")], id="nwclaim"),
        ui("NoThanks", (0.5, 0.12), (0, 0), (400, 90), nothanks, nothanks_children, id="nwnothanks"),
        ui("GetItPanel", (0.5, 0.3), (0, 0), (800, 200), [], [
            ui("Words", (0.5, 0.5), (0, 40), (800, 90), [text("IT'S YOURS!", 70, "#3ecf6e", 4)]),
            ui("Picture", (0.5, 0.5), (0, -60), (1, 1), [image(None, "#00000000")], id="nwpic2")], active=False, id="nwgetpanel"),
        ui("ShowPanel", (0.5, 0.3), (0, 0), (800, 200), [], [
            ui("Words", (0.5, 0.5), (0, 0), (800, 90), [text("ALMOST THERE", 60, "#ffffff", 4)])], active=False, id="nwshowpanel"),
        ui("GetIt", (0.5, 0.2), (0, 0), (520, 150), getit, getit_children, active=False, id="nwgetit"),
        ui("LoseIt", (0.5, 0.1), (0, 0), (400, 90), loseit, loseit_children, active=False, id="nwloseit")],
        active=False, id="newweapon")


def on_layer(o, layer):
    """Puts an object and everything below it on a layer (layers are not inherited)."""
    o["layer"] = layer
    for c in o.get("children", []):
        on_layer(c, layer)
    return o


def thumbnail_stand():
    """A small studio far below the level: a camera films one weapon model at a time into the pictures' texture."""
    models = []
    for i, (name, style, cls, color, projectile, animator, extra) in enumerate(WEAPONS):
        rig, _, _, _ = weapon_model(f"Thumb{name}", style, color)
        # Turn the weapon a little about its own middle (the hands), in front of the camera.
        mid = [sum(h["position"][a] for h in rig) / len(rig) for a in range(3)]
        models.append(on_layer(obj(f"Thumb{i}", (0, 0, 0), active=False, children=[
            obj("Turn", (0, 0, 0), rotation=[-10, -40, 0], children=[obj("Hold", (-mid[0], -mid[1], -mid[2]), children=rig)])]), THUMB_LAYER))
    return {"id": "thumbs", "name": "ThumbnailStand", "position": [0, -60, 0], "components": [
        {"type": "CameraSpriteRenderer", "targetCam": "thumbcam", "ImageRenderer": "thumbref", "Guns": [f"thumbs/Thumb{i}" for i in range(len(WEAPONS))]}],
        "children": [
            {"id": "thumbcam", "name": "ThumbCam", "position": [0, 0.05, -0.75], "components": [
                {"type": "Camera", "fieldOfView": 40, "nearClipPlane": 0.05, "farClipPlane": 10, "targetTexture": "render_thumbs",
                 "clearFlags": "SolidColor", "backgroundColor": "#3a4670", "cullingMask": 1 << THUMB_LAYER}]},
            {"name": "Light", "components": [{"type": "Light", "intensity": 1.0}], "rotation": [40, -30, 0]}] + models}


def shop_stand():
    """The shop's pictures: each weapon (but the lent launcher) filmed once by its own camera into its own texture."""
    children = [{"name": "Light", "components": [{"type": "Light", "intensity": 1.0}], "rotation": [40, -30, 0]}]
    for i, (name, style, cls, color, projectile, animator, extra) in enumerate(WEAPONS):
        if i == 5:
            continue
        rig, _, _, _ = weapon_model(f"Shop{name}", style, color)
        mid = [sum(h["position"][a] for h in rig) / len(rig) for a in range(3)]
        # Four metres apart, and each camera sees three metres deep in a narrow cone: no camera films a neighbour.
        children.append(on_layer(obj(f"Shop{i}", (i * 4.0, 0, 0), children=[
            obj("Turn", (0, 0, 0), rotation=[-10, -40, 0], children=[obj("Hold", (-mid[0], -mid[1], -mid[2]), children=rig)])]), THUMB_LAYER))
        children.append({"name": f"ShopCam{i}", "position": [i * 4.0 - 0.03, 0.04, -0.9], "components": [
            {"type": "Camera", "fieldOfView": 40, "nearClipPlane": 0.05, "farClipPlane": 3, "targetTexture": f"render_shop{i}",
             "clearFlags": "SolidColor", "backgroundColor": "#3a4670", "cullingMask": 1 << THUMB_LAYER, "renderOnce": True}]})
    return {"name": "ShopStand", "position": [0, -80, 0], "children": children}


def shop_panel():
    """The weapon shop: a page of cases (its first child is a header, not a case), a random unlock and a way back."""
    unlock, unlock_children = button("RANDOM  150", [{"target": "catalogue", "component": "ShopManager", "method": "onClickUnlockRandomButton"}],
                                     "#f0a030", size=46)
    back, back_children = button("BACK", [{"target": "shop", "component": "PanelToggle", "method": "Hide"}], "#3a7bd5", size=50)
    page = ui("Page1", (0, 0), (0, 0), (0, 0), [], [ui("Header", (0.5, 1), (0, -60), (10, 10), [])] + [shop_case(i) for i in range(len(SHOP))],
              anchor_max=(1, 1))
    return full("Shop", [image(None, "#101828ee", hit=True), {"type": "CanvasGroup"}, {"type": "PanelToggle", "startOpen": bool(os.environ.get("SHOP_OPEN"))}], [
        ui("Title", (0.5, 1), (0, -330), (900, 140), [text("WEAPONS", 96, "#ffe14d", 5)]),
        full("Catalogue", [{"type": "ShopManager", "UnlockRandomCost": 150, "UnlockRandom_Button": "unlockrandom"}], [page], id="catalogue"),
        ui("UnlockRandom", (0.5, 0), (-170, 200), (380, 130), unlock, unlock_children, id="unlockrandom"),
        ui("Back", (0.5, 0), (210, 200), (300, 130), back, back_children)], id="shop")


def weapon(index):
    name, style, cls, color, projectile, animator, extra = WEAPONS[index]
    rig, left, right, model_fields = weapon_model(name, style, color)
    if not VARIANTS:
        cls = "Gun"
        extra = {}
        model_fields = {}
    gun = {"type": cls, "Hand": "aimpoint", "mainCamera": "cam", "virtualCamera": "vcam", "shootFX": {"ref": f"{name}_fx"}, "shootSFX": "shot",
           "leftHandShootPoint": left, "rightHandShootPoint": right, "shootPoint": left,
           "projectile": {"prefab": projectile}, "rangeSpeed": 30}
    gun.update(model_fields)
    gun.update(extra)
    children = [obj("Model", children=[obj("Rig", children=[obj("Hands", children=rig)])]),
                {"id": f"{name}_fx", "name": "MuzzleFlash", "position": [0, -0.28, 1.1],
                 "components": [{"type": "ParticleSystem", "settings": "muzzle flash", "playOnAwake": False}]}]
    # Particle weapons: the shotgun's pellet burst and the minigun's bullet stream hit through MinigunBullets.
    if VARIANTS and style == "long":
        children.append({"id": "pellets", "name": "Pellets", "position": [0.13, -0.21, 1.08], "components": [
            {"type": "ParticleSystem", "settings": "pellet burst", "playOnAwake": False},
            {"type": "MinigunBullets", "damage": 1, "hitSFX": "hit"}, {"type": "AudioSource", "playOnAwake": False}]})
    if VARIANTS and style == "minigun":
        children.append({"id": "stream", "name": "Stream", "position": [0.14, -0.22, 1.05], "components": [
            {"type": "ParticleSystem", "settings": "bullet stream", "playOnAwake": False},
            {"type": "MinigunBullets", "damage": 0.1, "hitSFX": "hit"}, {"type": "AudioSource", "playOnAwake": False}]})
    return {"id": name.lower(), "name": name, "active": False, "layer": WEAPON_LAYER, "components": [
        gun,
        {"type": "Animator", "runtimeAnimatorController": animator},
        {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
        {"type": "BoxCollider", "isTrigger": True, "size": [3.2, 3.6, 2.6], "center": [0, -0.9, 1.2]},
        {"type": "AudioSource", "playOnAwake": False}],
        "children": children}


def step_top(z):
    """Height of the climb's step surface at z (the camera rides 1.6 above it)."""
    return climb(min(1, max(0, (z - 82) / 14)))[1] - 1.6


def target_round(k):
    t_prev = RUNGS[k - 1]
    cam = climb(t_prev)
    x = 1.3 if k % 2 else -1.3
    bz = cam[2] + 6.0
    # Each target stands on the step at its spot, tall enough to clear the steps in front of it.
    ground_y = step_top(bz)
    by = ground_y + 1.3
    color = TARGET_COLORS[k - 1]
    pieces = [hidden_ball(f"Piece{i}", (0.25 * math.cos(i * 1.1), 0.25 * math.sin(i * 2.3), 0.2 * math.sin(i * 0.7)), color, 0.3) for i in range(7)]
    heads = obj("Heads", children=[
        obj("Cap", (0, 0.55, 0), mesh("cylinder", "blue"), scale=[0.5, 0.12, 0.5]),
        obj("Ears", (0, 0.4, 0), children=[obj("L", (-0.35, 0, 0), mesh("sphere_low", color), scale=0.3), obj("R", (0.35, 0, 0), mesh("sphere_low", color), scale=0.3)]),
        obj("Horn", (0, 0.6, 0), mesh("cube", "gold"), rotation=[45, 0, 45], scale=0.25)])
    # The round's container sits at the ball, so its pop-in scales the target in place.
    ball = {"id": f"ball{k}", "name": "TargetBall", "position": [0, 0, 0], "components": mesh("sphere", color) + [
        {"type": "SphereCollider"},
        # A little larger than the ball: a grenade flying through it bursts it too.
        {"type": "SphereCollider", "isTrigger": True, "radius": 0.7},
        {"type": "FinalBall", "ballersx": [f"ball{k}"] + [f"ball{k}/Pieces/Piece{i}" for i in range(7)], "stick": f"stick{k}", "ballSFX": "ball"}],
        "children": [obj("Pieces", children=pieces), heads]}
    stick = {"id": f"stick{k}", "name": "Stick", "position": r((0, (ground_y - by) / 2 - 0.3, 0)), "scale": [0.12, (by - ground_y) / 2 + 0.3, 0.12],
             "components": mesh("cylinder", "brown") + [{"type": "Rigidbody", "isKinematic": True, "useGravity": False}]}
    sign = {"id": f"r{k}e0", "name": f"Round{k}Sign", "position": r((-x * 1.8, by + 0.8, bz + 1)), "scale": [0.8, 0.5, 0.08],
            "components": mesh("cube", color) + [pop("reach", 0.4)]}
    targets = {"id": f"r{k}e1", "name": f"Round{k}Targets", "active": False, "position": r((x, by, bz)), "components": [pop("show", 0.3)], "children": [ball, stick]}
    done = {"id": f"r{k}e2", "name": f"Round{k}Lamp", "position": r((x * 2.6, cam[1] - 1.2, cam[2] + 3)), "scale": 0.4,
            "components": mesh("sphere_low", "unlit_gold") + [{"type": "TweenAnimation", "tweens": [
                {"id": "done", "kind": "Scale", "endValue": [1.8, 1.8, 1.8], "duration": 0.3, "ease": "OutBack", "autoPlay": False}]}]}
    return [sign, targets, done]


# Per level: sky, fog, ground and road colours, house colours.
LOOKS = {
    1: ("sky_day", "#d6e9f5", "grass", "sand", ["white", "lightgrey", "yellow", "pink", "cyan"]),
    2: ("sky_mint", "#d8f2ea", "#7cc96a", "#e8d9a8", ["#ffd0a0", "white", "#a0d8ff", "#ffe680", "#d0a0ff"]),
    3: ("sky_sunset", "#f3c9a8", "#8fbf5a", "#e9cf9a", ["#ffb080", "#fff0c0", "#c0e0ff", "#ffc0c0", "white"]),
    4: ("sky_desert", "#f5e2c0", "#d9c27a", "#f0dcae", ["#f0c080", "#e8e0d0", "#ffd0a0", "#d0b090", "#fff0d0"]),
    5: ("sky_pink", "#f8dbe6", "#9ad07a", "#f2e2c4", ["#ffc0e0", "white", "#c0f0ff", "#fff0a0", "#e0c0ff"]),
    6: ("sky_dusk", "#c8a8c0", "#6faa5a", "#d8c49a", ["#e0a0a0", "#c0c0e0", "#f0e0c0", "#a0c0a0", "white"]),
    7: ("sky_day", "#e0eef8", "#5fb85a", "#e0d0a0", ["#ff9090", "#90c0ff", "white", "#ffe090", "#c0ffc0"]),
    8: ("sky_mint", "#d0eee6", "#88c46a", "#eadcb0", ["#b0e0ff", "#ffd0b0", "#e0ffd0", "white", "#ffc0c0"]),
    9: ("sky_sunset", "#f0c0a0", "#a0c060", "#ecd8a8", ["#ffa070", "#ffe0b0", "#b0d0ff", "white", "#f0b0d0"]),
    10: ("sky_night", "#55608a", "#4a8a5a", "#b8a880", ["#8090c0", "#c0a0d0", "#a0b0c0", "#d0c090", "#90c0b0"]),
}

# Where each stage's enemies may stand: (x range, z range) in front of its stop.
STAGE_AREAS = {0: ((-3.4, 3.4), (11, 15)), 1: ((-3.0, 3.2), (37, 41)), 2: ((-2.8, 2.6), (46, 49))}


def scatter(stage, count, gap=1.6, back=0.0):
    """Spots for a stage's runners, spread out so they do not start inside each other, `back` metres further off."""
    (x0, x1), (z0, z1) = STAGE_AREAS[stage]
    z0, z1 = z0 + back, z1 + back
    spots = []
    while len(spots) < count:
        p = (random.uniform(x0, x1), random.uniform(z0, z1))
        if all(math.hypot(p[0] - q[0], p[1] - q[1]) >= gap for q in spots):
            spots.append(p)
    return spots


# The stage whose runners go for the hostage, and where the hostage stands (between that stop and its runners,
# off the line of fire of the stages before it).
HOSTAGES = {1: (1, (-2.6, 0, 26.5)), 2: (0, (2.4, 0, 6.5)), 3: (1, (-2.5, 0, 27.5)), 4: (1, (2.6, 0, 27.0)), 5: (0, (-2.4, 0, 6.0)),
            6: (0, (-2.5, 0, 6.5)), 7: (1, (-2.4, 0, 26.0)), 8: (0, (2.2, 0, 6.5)), 9: (1, (2.4, 0, 26.0)), 10: (1, (2.5, 0, 26.5))}


def hostage_field(n):
    return {f"hostageG{HOSTAGES[n][0] + 1}": "hostage1"}


def level(n):
    global SPEED
    random.seed(11 if n == 1 else 1000 + n)
    SPEED = round(2.4 + 0.08 * (n - 1), 2)
    sky, fog, grass, road, houses = LOOKS[n]
    objs = []
    objs.append(obj("Sun", (0, 20, 0), [{"type": "Light", "type": "Light"}], rotation=[50, -35, 0]))
    objs[-1]["components"] = [{"type": "Light", "intensity": 1.1}]
    objs.append({"id": "level", "name": "Level", "components": [
        {"type": "GameManager", "levelEnemies": ["group0", "group1", "group2"], "virtualCamera": "vcam", "groupTargets": "targets",
         "pathLocation": PATH_LOCATION, "cartSpeed": CART_SPEED, "lookHere": ["look0", "look1", "gallerylook"],
         "confetti": ["confetti1", "confetti2"], "enemyExplosionSFX": "burst", "TfrtitSFX": ["hit", "pop"],
         **hostage_field(n), "Hostages": True},
        {"type": "Progress", "finishLine": "finish", "slider": "progressbar", "currentLevel": "curlevel", "nextLevel": "nextlevel"},
        {"type": "LevelManager"},
        {"type": "LightingSettings", "Skybox": sky, "fog": fog},
        {"type": "PhysicsLayers", "ignore": [[WEAPON_LAYER, SHOT_LAYER], [SHOT_LAYER, SHOT_LAYER]]}]})
    objs.append(canvas())
    objs += game_services(thumbs="thumbs")
    objs.append(thumbnail_stand())
    objs.append(shop_stand())
    objs.append({"id": "track", "name": "DollyTrack", "components": [{"type": "DollyPath", "waypoints": [{"position": list(p)} for p in TRACK]}]})
    objs.append({"id": "vcam", "name": "CM vcam", "position": list(TRACK[0]), "components": [
        {"type": "VirtualCamera", "LookAt": "targets", "lookAtDamping": 0.35},
        {"type": "TrackedDolly", "Path": "track", "PathPosition": 0},
        {"type": "AudioSource", "playOnAwake": False}]})
    objs.append({"id": "targets", "name": "TargetGroup", "position": [0, 1.2, 14], "components": [{"type": "TargetGroup"}]})
    objs.append({"id": "aimpoint", "name": "AimPoint", "position": [0, 1.5, 20]})
    weapons = [weapon(i) for i in range(len(WEAPONS))]
    objs.append({"id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": list(TRACK[0]), "components": [
        {"type": "Camera", "fieldOfView": 62, "nearClipPlane": 0.1, "farClipPlane": 220, "cullingMask": ~(1 << THUMB_LAYER)},
        {"type": "AudioSource", "playOnAwake": False},
        {"type": "PostProcessVolume"}],
        "children": weapons + [{"name": "Player", "tag": "Player", "scale": 1.6, "components": [
            {"type": "Rigidbody", "isKinematic": True, "useGravity": False}, {"type": "SphereCollider", "isTrigger": True}]}]})

    # ground, road and scenery
    objs.append(box("Ground", (0, -0.1, 60), (70, 0.2, 220), grass))
    objs.append(box("Road", (0, 0.01, 45), (6, 0.02, 100), road, collider=False))
    for z in range(-6, 100, 9):
        for side in (-1, 1):
            objs.append(tree(side * random.uniform(7, 11), z + random.uniform(-2, 2)))
    for (z, side), color in zip(((8, -1), (30, 1), (52, -1), (24, -1), (44, 1)), houses):
        objs.append(house(side * 15, z, color))
    for z in range(4, 64, 6):
        objs.append(box("Rock", (random.choice((-4.2, 4.2)), 0.2, z + random.uniform(0, 3)), (random.uniform(0.5, 1.1), 0.5, 0.7), "grey", collider=False))
    objs.append(obj("FinishArch", (0, 0, 66), children=[
        box("PillarL", (-3.6, 2, 0), (0.5, 4, 0.5), "white", collider=False),
        box("PillarR", (3.6, 2, 0), (0.5, 4, 0.5), "white", collider=False),
        box("Banner", (0, 4.1, 0), (7.8, 0.9, 0.2), "red", collider=False),
        {"id": "confetti1", "name": "ConfettiL", "position": [-3.6, 4.5, 0], "components": [{"type": "ParticleSystem", "settings": "confetti", "playOnAwake": False}]},
        {"id": "confetti2", "name": "ConfettiR", "position": [3.6, 4.5, 0], "components": [{"type": "ParticleSystem", "settings": "confetti", "playOnAwake": False}]}]))
    objs.append({"id": "finish", "name": "FinishLine", "position": [0, 0, 66]})
    objs.append({"id": "look0", "name": "LookAhead", "position": [0, 1.5, 40]})
    objs.append({"id": "look1", "name": "LookFinish", "position": [0, 1.5, 70]})
    objs.append({"id": "gallerylook", "name": "GalleryLook", "position": [0, 6.2, 104]})

    # the climb: a stepped hill up to the chest
    for i in range(14):
        z = 80 + i * 1.3
        h = max(0.3, (climb(min(1, max(0, (z - 82) / 14)))[1] - 2.2) + 0.6)
        objs.append(box("Step", (0, h / 2 - 0.1, z), (9, h, 1.35), "#d9c7a0" if i % 2 else "#cbb68a", collider=False))
    objs.append(box("Summit", (0, 3.2, 104), (12, 6.4, 14), "#cbb68a", collider=False))

    # enemy groups
    objs.append({"id": "group0", "name": "Stage0"})
    objs.append({"id": "group1", "name": "Stage1"})
    objs.append({"id": "group2", "name": "Stage2"})
    if n == 1:
        objs += [enemy("e01", 0, (-2.2, 0, 12)), enemy("e02", 0, (1.6, 0, 14.5)), enemy("e03", 0, (3.4, 0, 11))]
        objs += [enemy("e11", 1, (0.5, 0, 38), group="group1"), enemy("e12", 1, (3, 0, 40), group="group1"), enemy("e13", 1, (-2.5, 0, 41), group="group1")]
        objs += [enemy("e21", 2, (-2.5, 0, 47), group="group2"), enemy("e22", 2, (2.2, 0, 46), group="group2")]
    else:
        # Two to four runners a stage; later levels lean toward more.
        for stage in range(3):
            count = random.randint(2, 3) if stage == 2 else random.randint(2 if n < 5 else 3, 4)
            # A first-stage hostage stands close to the camera's first stop: its runners start further back,
            # so they have as far to run to it as a second-stage hostage's runners do.
            back = 4.0 if stage == 0 and HOSTAGES[n][0] == 0 else 0.0
            for i, (x, z) in enumerate(scatter(stage, count, back=back)):
                objs.append(enemy(f"e{stage}{i + 1}", stage, (x, 0, z), group=f"group{stage}"))
    # the boss of the third stage throws bombs
    boss = "e23" if n == 1 else "e29"
    objs.append(enemy(boss, 2, (0, 0, 51), group="group2", scale=1.5,
                      extra={"isBoss": True, "bossProjectile": {"prefab": "bomb"}, "throwPoint": f"{boss}/Hips/Spine/R_Shoulder/R_Elbow/R_Wrist",
                             "bossProjectileSpeed": round(3 + 0.15 * (n - 1), 2) if n > 1 else 3}))
    # enemies wait out of sight until their stage
    for e in objs:
        if e.get("prefab") == "enemy" and e["set"]["Enemy"]["stage"] > 0:
            e["active"] = False
    # The hostage stands apart from its stage's group: the group's children are what the stage counts.
    hstage, hpos = HOSTAGES[n]
    objs.append({"prefab": "hostage", "id": "hostage1", "position": list(hpos), "rotation": [0, 180, 0],
                 "set": {"Hostage": {"_gameManager": "level", "stage": hstage}}})

    # an explosive barrel among the stage-1 enemies
    objs.append({"name": "Barrel", "position": [2.4, 0.6, 36.5], "scale": [0.9, 1.2, 0.9], "components": mesh("cylinder", "red") + [
        {"type": "CapsuleCollider", "radius": 0.5, "height": 1},
        {"type": "SphereCollider", "isTrigger": True, "radius": 3.0, "enabled": False},
        {"type": "ExplosionBarrel", "explosionVFX": "barrelfx", "explosionSFX": "explosion"}],
        "children": [{"id": "barrelfx", "name": "Blast", "components": [{"type": "ParticleSystem", "settings": "explosion", "playOnAwake": False}]},
                     box("Band", (0, 0.25, 0), (1.05, 0.08, 1.05), "white", collider=False)]})
    # a ball trap over the stage-2 enemies, dropped by shooting its button
    objs.append({"id": "balltrap", "name": "Ball Trap", "position": [-1.2, 6, 46], "components": [{"type": "Obstacler"}]})
    objs.append({"id": "trapball", "name": "TrapBall", "tag": "Obstacle", "position": [-1.2, 6, 46], "scale": 2.4, "components": mesh("sphere", "darkgrey") + [
        {"type": "Rigidbody", "isKinematic": True, "mass": 20},
        {"type": "SphereCollider"},
        {"type": "BoxCollider", "isTrigger": True, "enabled": False},
        {"type": "ObstacleCollider"}]})
    objs.append(box("TrapBeam", (-1.2, 7.4, 46), (6, 0.3, 0.3), "brown", collider=False))
    objs.append(obj("TrapPost", (-4.2, 0, 43), children=[box("Post", (0, 1, 0), (0.2, 2, 0.2), "darkgrey", collider=False)]))
    objs.append({"id": "trapbutton", "name": "TrapButton", "position": [-4.2, 2.1, 43], "scale": [0.7, 0.7, 0.3], "components": mesh("cube", "#ffcc00") + [
        {"type": "BoxCollider"},
        {"type": "Buttoner", "obstacleCollider": "trapball", "obstacle": "balltrap", "button": "trapbutton"}]})

    # the final round
    rounds = {}
    for k in range(1, 8):
        entries = target_round(k)
        rounds[f"round{k}"] = [e["id"] for e in entries]
        objs += entries
    chest_pos = (0, 6.45, 102)
    objs.append({"id": "fullchest", "name": "FullChest", "active": False, "position": list(chest_pos), "components": [
        {"type": "BoxCollider", "size": [2.2, 1.6, 1.6], "center": [0, 0.8, 0]},
        {"type": "Animator", "runtimeAnimatorController": "chest"},
        {"type": "Treasure", "confetti": "chestconfetti", "hit": "chesthit", "treasurehit": "chest"},
        {"type": "TweenAnimation", "tweens": [
            {"id": "1", "kind": "Scale", "endValue": [0.2, 0.2, 0.2], "duration": 0.4, "backwards": True, "ease": "OutBack", "autoPlay": True},
            {"id": "2", "kind": "Scale", "endValue": [1.2, 1.2, 1.2], "duration": 0.15, "loops": 2, "loopMode": "Yoyo", "autoPlay": False,
             "onComplete": [{"target": "fullchest", "component": "Animator", "method": "SetTrigger", "argument": "Open"}]}]}],
        "children": [box("Base", (0, 0.45, 0), (2, 0.9, 1.4), "brown", collider=False),
                     obj("Lid", (0, 0.9, 0.7), children=[box("LidBox", (0, 0.25, -0.7), (2.05, 0.5, 1.45), "#8b5a2b", collider=False)]),
                     box("Lock", (0, 0.85, -0.72), (0.3, 0.35, 0.1), "gold", collider=False)] +
                    [box(f"Band{i}", (x, 0.46, 0), (0.14, 0.94, 1.44), "gold", collider=False) for i, x in enumerate((-0.7, 0.7))] +
                    [box("Rim", (0, 0.9, 0), (2.04, 0.08, 1.44), "gold", collider=False)] +
                    [obj(f"Coin{i}", (random.uniform(-0.7, 0.7), 0.95, random.uniform(-0.4, 0.4)), mesh("cylinder", "gold") + [
                        {"type": "Rigidbody", "isKinematic": True}, {"type": "SphereCollider", "radius": 0.5}], scale=[0.35, 0.05, 0.35]) for i in range(8)] +
                    [{"id": "chesthit", "name": "HitSparks", "position": [0, 1, 0], "components": [{"type": "ParticleSystem", "settings": "hit sparks", "playOnAwake": False}]},
                     {"id": "chestconfetti", "name": "Confetti", "position": [0, 2, 0], "components": [{"type": "ParticleSystem", "settings": "confetti", "playOnAwake": False}]}]})
    objs.append({"id": "emptychest", "name": "EmptyChest", "active": False, "position": list(chest_pos), "components": [pop("empty", 0.4)],
                 "children": [box("Base", (0, 0.45, 0), (2, 0.9, 1.4), "brown", collider=False),
                              box("Inside", (0, 0.86, 0), (1.8, 0.06, 1.2), "#3a2510", collider=False)] +
                             [box(f"Band{i}", (x, 0.46, 0), (0.14, 0.94, 1.44), "gold", collider=False) for i, x in enumerate((-0.7, 0.7))] + [
                              obj("Lid", (0, 0.9, 0.7), rotation=[-70, 0, 0], children=[box("LidBox", (0, 0.25, -0.7), (2.05, 0.5, 1.45), "#8b5a2b", collider=False)])]})
    fr = {"type": "FinalRound", "fullTreasure": "fullchest", "emptyTreasure": "emptychest", "openSFX": "chest", "star1": "star", "star2": "star", "star3": "star"}
    fr.update(rounds)
    objs.append({"id": "finalround", "name": "FinalRound", "components": [fr]})
    return {"scene": str(n), "objects": objs}


def game_services(thumbs=None):
    """The run's settings holder, ads and analytics: the first of each survives scene loads, later copies step aside
    (a later settings holder hands over its thumbnail stand)."""
    manager = {"type": "Manager"}
    if thumbs:
        manager["cameraSpriteRenderer"] = thumbs
    return [{"name": "Manager", "components": [manager]},
            {"name": "Screens", "components": [{"type": "ShopUIManager"}]},
            {"name": "Ads", "components": [{"type": "AdsManager", "SdkKey": "desktop", "AndroidBannerAdUnitId": "banner",
                                            "AndroidInterstitialAdUnitId": "interstitial", "AndroidRewardedAdUnitId": "rewarded"}]},
            {"name": "Analytics", "components": [{"type": "GameAnalytic", "_Analytics_ID": "desktop"}]}]


def loading_screen():
    """The screen the game opens on: a title, a progress bar and its percentage over a plain backdrop."""
    return {"scene": "Loading", "objects": game_services() + [
        {"id": "loading", "name": "LoadingScreen", "components": [
            {"type": "Canvas", "sortingOrder": 100},
            {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
            {"type": "CanvasGroup"},
            {"type": "LoadingHandler", "canvas": "loading", "progress_Slider": "loadbar", "progress_Text": "loadtext", "canvasGroup": "loading"}],
         "children": [
             full("Backdrop", [image(None, "#3d8fe0", hit=True)]),
             ui("Ground", (0, 0), (0, 0), (0, 0), [image(None, "#f3e6b0")], anchor_max=(1, 0.36)),
             ui("Title", (0.5, 0.66), (0, 0), (1000, 220), [text("RAILSHOT", 150, "#ffe14d", 8)]),
             ui("Tagline", (0.5, 0.66), (0, -150), (1000, 100), [text("ride in, aim, shoot", 54, "#ffffff", 3)]),
             ui("Bar", (0.5, 0.3), (0, 0), (760, 56), [image("rounded", "#00000060"), {"type": "Slider", "fillRect": "loadfill"}],
                [ui("Fill", (0, 0), (0, 0), (0, 0), [image("rounded", "#ffd23f")], anchor_max=(1, 1), id="loadfill")], id="loadbar"),
             ui("Percent", (0.5, 0.3), (0, -90), (400, 90), [text("0%", 60, "#ffffff", 3)], id="loadtext")]}]}


for n in range(1, 11):
    write(f"scenes/{n}.json", level(n))
write("scenes/Loading.json", loading_screen())
