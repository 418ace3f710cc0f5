#!/usr/bin/env python3
"""Writes content/scenes/experience.json: the guided visit's one scene with its three places.

The intro area (at the origin) teaches looking, grabbing, teleporting and turning; the lobby (40 m ahead) has
Zidu, the four quiz cards and the portal; the video room (80 m ahead) has the catalogue panel and the sphere the
360-degree videos play on. The places' story runs in the graphs of content/graphs (tutorial, zidu_talk, quiz,
portal). Run from anywhere: python3 tools/content/make-experience-scene.py
"""
import json
import os

LOBBY = (0.0, 0.0, 40.0)
VIDEO = (0.0, 0.0, 80.0)
EYE = 1.6

VIDEOS = [
    ("ocean", "Ocean 360", "Waves roll under a wide sky all around you. Look down to the water and up to the clouds."),
    ("desert", "Desert Dunes", "Bands of warm sand drift in the heat under a deep blue sky."),
    ("aurora", "Aurora Night", "Green lights grow and fade across the night sky, to a slow hum."),
    ("deepzoom", "Deep Zoom", "A journey into the Mandelbrot set: the closer you look, the more there is."),
]

objects = []


def add(id, name, parent=None, position=None, rotation=None, scale=None, components=None, active=True, tag=None,
        layer=None, static=False, template=None):
    o = {"id": id, "name": name}
    if template:
        o = {"id": id, "template": template}
        if name:
            o["name"] = name
    if tag:
        o["tag"] = tag
    if layer is not None:
        o["layer"] = layer
    if not active:
        o["active"] = False
    if static:
        o["static"] = True
    if parent:
        o["parent"] = parent
    if position is not None:
        o["position"] = list(position)
    if rotation is not None:
        o["rotation"] = list(rotation)
    if scale is not None:
        o["scale"] = list(scale)
    if components:
        o["components"] = components
    objects.append(o)
    return id


def ref(id, component=None):
    r = {"ref": id}
    if component:
        r["component"] = component
    return r


def call(target, component, method, *args):
    c = {"target": target, "component": component, "method": method}
    c["args"] = list(args)
    return c


def mesh(name, color, texture=None, unlit=False, scale_uv=None):
    m = {"Color": color}
    if texture:
        m["MainTexture"] = texture
    if unlit:
        m["Unlit"] = True
    if scale_uv:
        m["TextureScale"] = scale_uv
    return {"type": "MeshRenderer", "Mesh": name, "Materials": [m]}


def visual(id, parent, shape, color, position=(0, 0, 0), scale=(1, 1, 1), rotation=None, **kw):
    return add(id, "Visual" if not kw.get("name") else kw["name"], parent, position, rotation, scale,
               [mesh(shape, color, kw.get("texture"), kw.get("unlit", False))])


def box(id, name, parent, position, size, color, rotation=None, static=True, extra=None):
    add(id, name, parent, position, rotation, None,
        [{"type": "BoxCollider", "Size": list(size)}] + (extra or []), static=static)
    visual(id + "Visual", id, "Cube", color, scale=size)


def at(place, x, y, z):
    return (place[0] + x, place[1] + y, place[2] + z)


def canvas(id, name, parent, position, rotation, size, color, raycast=True, scale=0.001):
    comps = [{"type": "RectTransform", "SizeDelta": list(size)}, {"type": "Canvas"},
             {"type": "CanvasScaler", "DynamicPixelsPerUnit": 1}]
    if raycast:
        comps.append({"type": "GraphicRaycaster"})
    comps.append({"type": "Image", "Color": color, "RaycastTarget": raycast})
    add(id, name, parent, position, rotation, (scale, scale, scale), comps)


def text(id, parent, content, size, anchored, box_size, font=36, color=(1, 1, 1), align="MiddleCenter", name="Text"):
    add(id, name, parent, components=[
        {"type": "RectTransform", "AnchoredPosition": list(anchored), "SizeDelta": list(box_size)},
        {"type": "Text", "Content": content, "FontSize": font, "Color": list(color), "Alignment": align,
         "RaycastTarget": False}])


def button(id, parent, label, anchored, size, clicks, color=(0.25, 0.45, 0.85), font=34):
    add(id, label + " Button", parent, components=[
        {"type": "RectTransform", "AnchoredPosition": list(anchored), "SizeDelta": list(size)},
        {"type": "Image"},
        {"type": "UiButton", "NormalColor": list(color), "HighlightedColor": [1.0, 0.85, 0.3],
         "PressedColor": [0.95, 0.5, 0.2], "onClick": clicks}])
    add(id + "Label", "Label", id, components=[
        {"type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]},
        {"type": "Text", "Content": label, "FontSize": font, "Color": [1, 1, 1], "Alignment": "MiddleCenter",
         "RaycastTarget": False}])


# ---- the rig, input, pointer, subtitles --------------------------------------------------------------

add("sun", "Directional Light", rotation=(50, -30, 0), components=[{"type": "Light", "Color": [1, 0.96, 0.88], "Intensity": 1}])
add("input", "InputBridge", components=[{"type": "InputBridge"}])
add("emulator", "Desktop Headset Emulator", components=[{"type": "DesktopHeadsetEmulator"}])
add("player", None, position=(0, 0.751, 0), template="PlayerRig")
for side in ("Left", "Right"):
    add(side.lower() + "Remote", side + "RemoteGrabber", "player/" + side + "Grabber", layer=9, components=[
        {"type": "RemoteGrabber", "PhysicsCheckType": "Spherecast", "SphereCastLength": 3,
         "ParentGrabber": ref("player/" + side + "Grabber", "GrabbablesInTrigger")}])
add("rightPointer", "RightPointer", "player/RightController", layer=9, components=[
    {"type": "LineRenderer", "StartWidth": 0.006, "EndWidth": 0.002, "StartColor": [0.3, 0.8, 1, 1], "EndColor": [0.3, 0.8, 1, 0.6]},
    {"type": "UIPointer", "ControllerSide": "Right", "cursor": ref("cursor")}])
add("cursor", "Cursor", active=False)
visual("cursorDot", "cursor", "Sphere", [0.85, 0.1, 0.1], scale=(0.016, 0.016, 0.016))
add("events", "EventSystem", components=[{"type": "EventSystem"}, {"type": "VRUISystem"}])

# Subtitles ride with the head, low in the view, so every line is read wherever the user looks.
canvas("subtitles", "Subtitles", "player/CenterEyeAnchor", (0, -0.32, 1.1), None, (980, 130), [0, 0, 0, 0.55], raycast=False)
text("subtitleText", "subtitles", "", 36, (0, 0), (960, 120), font=30, name="Subtitle Line")
objects[-1]["components"].append({"type": "SubtitleBoard", "Label": ref("subtitleText", "Text"), "Background": ref("subtitles", "Image")})

# ---- the visit's controller, flags and watcher -----------------------------------------------------------

add("game", "Game Controller", components=[{"type": "theHalden_GameController",
    "tr_pos_intro": ref("introArrival", "Transform"), "tr_pos_lobby": ref("lobbyArrival", "Transform"),
    "tr_pos_video_player": ref("videoArrival", "Transform"), "XR_rig": ref("player"), "go_player": ref("player"),
    "GO_Intro": ref("intro"), "GO_Lobby": ref("lobby"), "GO_Video": ref("video"),
    "GO_Interaction_with_Zidu": ref("ziduGroup"), "GO_tutorial": ref("tutorial"), "_delay_of_transportation": 2}])
add("binder", "Binder", components=[{"type": "binder"}, {"type": "AudioSource", "PlayOnAwake": False, "SpatialBlend": 0}])
add("talk", "Talk Binder", components=[{"type": "talkBehaviou_Binder"}])
add("bound", "Bound Interaction", components=[{"type": "bound_ultra_interaction", "CHAR_Zidu": ref("zidu")}])
add("watcher", "Tutorial Watcher", components=[{"type": "TutorialWatcher", "Head": ref("player/CenterEyeAnchor", "Transform"),
    "LeftGrabber": ref("player/LeftGrabber", "Grabber"), "RightGrabber": ref("player/RightGrabber", "Grabber")},
    {"type": "AudioSource", "PlayOnAwake": False, "SpatialBlend": 0}])
add("pinger", "Event Ping", components=[{"type": "InternetConnection"}])

# ---- intro: the tutorial ----------------------------------------------------------------------------------

add("intro", "Intro")
add("introArrival", "Intro Arrival", "intro", (0, 0.751, 0))
add("introFloor", "Intro Floor", "intro", static=True, scale=(1.4, 1, 1.4), components=[
    mesh("Plane", [0.55, 0.6, 0.68], "checker", scale_uv=[7, 7]), {"type": "BoxCollider", "Size": [10, 1, 10], "Center": [0, -0.5, 0]}])
for i, (x, z, sx, sz) in enumerate([(0, 7, 14, 0.2), (0, -7, 14, 0.2), (7, 0, 0.2, 14), (-7, 0, 0.2, 14)]):
    box(f"introWall{i}", "Wall", "intro", (x, 0.6, z), (sx, 1.2, sz), [0.75, 0.78, 0.85])

add("tutorial", "Tutorial", "intro")
canvas("tutorialPanel", "Tutorial Panel", "tutorial", (-0.25, 1.72, 2.0), (0, -8, 0), (1000, 420), [0.1, 0.13, 0.2, 0.92], raycast=False, scale=0.0011)
text("tutorialTitle", "tutorialPanel", "<b>Welcome to Arvo</b>", 44, (0, 150), (960, 80), font=48, color=(1, 0.85, 0.3))
text("tutorialStep", "tutorialPanel", "Look around: hold the right mouse button and move the mouse.", 34, (0, 10), (940, 180), font=34, name="Tutorial Step")
text("tutorialHint", "tutorialPanel", "F1 shows every key", 26, (0, -160), (940, 60), font=26, color=(0.7, 0.8, 0.95))
box("tutorialTable", "Tutorial Table", "tutorial", (0.45, 0.4, 1.35), (0.8, 0.8, 0.5), [0.55, 0.38, 0.22])
add("tutorialCube", "Tutorial Cube", "tutorial", (0.4, 0.86, 1.3), components=[
    {"type": "RigidBody", "Mass": 0.5}, {"type": "BoxCollider", "Size": [0.1, 0.1, 0.1]},
    {"type": "Grabbable", "GrabPhysics": "Velocity", "RemoteGrabbable": True, "handPoseType": "AutoPoseOnce"}])
visual("tutorialCubeVisual", "tutorialCube", "Cube", [1.0, 0.78, 0.2], scale=(0.1, 0.1, 0.1))
add("tutorialPad", "Teleport Pad", "tutorial", (0, 0.04, 4.5), static=True, scale=(1.4, 0.08, 1.4), components=[
    mesh("Cylinder", [0.2, 0.85, 0.4]), {"type": "BoxCollider", "Size": [1, 1, 1]}])

# ---- lobby: Zidu, the quiz, the portal ----------------------------------------------------------------

add("lobby", "Lobby", active=False)
add("lobbyArrival", "Lobby Arrival", "lobby", at(LOBBY, 0, 0.751, 0))
add("lobbyLight", "Lobby Light", "lobby", rotation=(40, 150, 0), components=[{"type": "Light", "Color": [1, 0.88, 0.75], "Intensity": 0.5}])
add("lobbyFloor", "Lobby Floor", "lobby", at(LOBBY, 0, 0, 0), static=True, scale=(1.6, 1, 1.6), components=[
    mesh("Plane", [0.62, 0.5, 0.42], "checker", scale_uv=[8, 8]), {"type": "BoxCollider", "Size": [10, 1, 10], "Center": [0, -0.5, 0]}])
for i, (x, z, sx, sz) in enumerate([(0, 8, 16, 0.2), (0, -8, 16, 0.2), (8, 0, 0.2, 16), (-8, 0, 0.2, 16)]):
    box(f"lobbyWall{i}", "Wall", "lobby", at(LOBBY, x, 0.5, z), (sx, 1.0, sz), [0.8, 0.72, 0.62])
# Whatever Zidu falls or is thrown into here sends it home.
add("returnZone", "Return Zone", "lobby", at(LOBBY, 0, -1.5, 0), tag="return", layer=2, components=[
    {"type": "BoxCollider", "Size": [40, 2, 40], "IsTrigger": True}])

add("ziduGroup", "Zidu Interaction", "lobby", active=False)
# Zidu is on its own layer, which the teleport arc passes through, so it never blocks a jump.
add("zidu", "Zidu", "ziduGroup", at(LOBBY, 0.6, 1.3, -1.3), layer=10, components=[
    {"type": "RigidBody", "Mass": 0.4, "IsKinematic": True, "UseGravity": False},
    {"type": "SphereCollider", "Radius": 0.12},
    {"type": "Grabbable", "GrabPhysics": "Velocity", "RemoteGrabbable": True, "RemoteGrabDistance": 4, "handPoseType": "AutoPoseOnce"},
    {"type": "checkIfGrabbed", "_talkBehaviou_Binder": ref("talk", "talkBehaviou_Binder"), "delay_kinematic": 3,
     "_shake_threshold": 1.2, "_rb_Zidu": ref("zidu", "RigidBody")},
    {"type": "GrabbableEngineEvents",
     "onGrab": [call("binder", "binder", "SetZiduGrabbed", True), call("bound", "bound_ultra_interaction", "Set_bound_is_grabbed", True),
                call("zidu", "moveToPostion", "set_Enabled", False)],
     "onRelease": [call("binder", "binder", "SetZiduGrabbed", False), call("bound", "bound_ultra_interaction", "Set_bound_is_grabbed", False),
                   call("bound", "bound_ultra_interaction", "Delayed_Set_Zidu_to_kinematic"), call("zidu", "moveToPostion", "set_Enabled", True)]},
    {"type": "moveToPostion", "target": ref("player/CenterEyeAnchor"), "rb": ref("zidu", "RigidBody"), "movementSpeed": 3,
     "stop_distance": 1.3, "return_distance": 3.5},
    {"type": "AudioSource", "PlayOnAwake": False, "SpatialBlend": 1, "Volume": 1, "MinDistance": 3}])
add("ziduFacing", "Facing", "zidu", components=[
    {"type": "LookAtPlayer", "target": ref("player/CenterEyeAnchor", "Transform")},
    {"type": "Animator", "Controller": "Zidu"}])
add("ziduModel", "Model", "ziduFacing")
add("ziduBody", "Body", "ziduModel", scale=(0.24, 0.24, 0.24), components=[
    mesh("Sphere", [0.45, 0.3, 0.85]), {"type": "CheckVisible", "_talkBehaviou_Binder": ref("talk", "talkBehaviou_Binder")}])
visual("ziduBelly", "ziduModel", "Sphere", [0.75, 0.65, 0.95], position=(0, -0.03, 0.07), scale=(0.15, 0.14, 0.1), name="Belly")
for side, x in (("L", -0.045), ("R", 0.045)):
    visual("ziduEye" + side, "ziduModel", "Sphere", [1, 1, 1], position=(x, 0.035, 0.095), scale=(0.05, 0.055, 0.03), name="Eye" + side)
    visual("ziduPupil" + side, "ziduModel", "Sphere", [0.05, 0.05, 0.1], position=(x, 0.035, 0.11), scale=(0.022, 0.026, 0.012), name="Pupil" + side)
visual("ziduMouth", "ziduModel", "Sphere", [0.6, 0.1, 0.2], position=(0, -0.035, 0.112), scale=(0.06, 0.012, 0.02), name="Mouth")
visual("ziduAntenna", "ziduModel", "Cylinder", [0.3, 0.2, 0.6], position=(0, 0.15, 0), scale=(0.01, 0.04, 0.01), name="Antenna")
visual("ziduAntennaTip", "ziduModel", "Sphere", [1, 0.85, 0.3], position=(0, 0.2, 0), scale=(0.04, 0.04, 0.04), name="AntennaTip")

add("quizCards", "Quiz Cards", "lobby", active=False)
canvas("quizPanel", "Quiz Panel", "quizCards", at(LOBBY, 0, 1.55, -2.6), (0, 180, 0), (1400, 520), [0.12, 0.1, 0.16, 0.92])
text("quizTitle", "quizPanel", "<b>Where would you like to go?</b>", 44, (0, 200), (1300, 80), font=46, color=(1, 0.85, 0.3))
for i, (name, title, _) in enumerate(VIDEOS):
    button(f"card{i + 1}", "quizPanel", f"{i + 1}. {title}", (-480 + i * 320, -20), (290, 260),
           [call("binder", "binder", "QuizSelectIndex", i + 1)], color=[0.3 + 0.1 * i, 0.35, 0.75 - 0.1 * i], font=30)

add("portal", "Portal", "lobby", active=False)
# A doorway (two posts and a lintel) into the tunnel, open so the teleport arc passes through it.
for i, (x, y, sx, sy) in enumerate([(-1.3, 1.3, 0.2, 2.6), (1.3, 1.3, 0.2, 2.6), (0, 2.7, 2.8, 0.2)]):
    box(f"portalFrame{i}", "Portal Frame", "portal", at(LOBBY, x, y, -6.0), (sx, sy, 0.2), [0.45, 0.25, 0.8])
add("tunnel", "Tunnel", "portal", at(LOBBY, 0, 1.3, -7.7), components=[{"type": "Animator", "Controller": "Tunnel"}])
add("tunnelRings", "Rings", "tunnel")
add("tunnelTube", "Tube", "tunnelRings", scale=(2.4, 2.4, 3.2), components=[
    mesh("InsideSphere", [0.55, 0.35, 1.0], "checker", unlit=True, scale_uv=[8, 4]),
    {"type": "Wormhole", "tunnel": ref("tunnel")}])
# The portal takes whoever steps up to its doorway, from 2.5 m before it. Trigger volumes are on the layer
# rays ignore, so the teleport arc lands on the floor inside them.
add("portalZone", "Portal Trigger", "portal", at(LOBBY, 0, 1.0, -4.9), layer=2, components=[
    {"type": "BoxCollider", "Size": [2.4, 2.0, 2.4], "IsTrigger": True},
    {"type": "triggerZone", "triggerAction": [call("binder", "binder", "SetPlayer_entered_portal", True),
                                             call("game", "theHalden_GameController", "CorrectYforPortal", 0.0),
                                             call("game", "theHalden_GameController", "Delay_MovePlayerToSpecialPosition", 2)]}])

# ---- the video room: catalogue, information, the sphere ---------------------------------------------------

add("video", "Video Room")
add("videoArrival", "Video Arrival", "video", at(VIDEO, 0, 0.751, 0))
add("videoFloor", "Video Floor", "video", at(VIDEO, 0, 0, 0), static=True, scale=(0.6, 1, 0.6), components=[
    mesh("Plane", [0.18, 0.18, 0.22]), {"type": "BoxCollider", "Size": [10, 1, 10], "Center": [0, -0.5, 0]}])
# The player arrives facing -Z (the lobby turns them round), so the picture's centre is turned to face them.
add("sphere", "Video Sphere", "video", at(VIDEO, 0, EYE, 0), rotation=(0, 180, 0), scale=(30, 30, 30), components=[
    mesh("InsideSphere", [1, 1, 1], "ocean_360", unlit=True),
    {"type": "VideoPlayer", "TargetRenderer": ref("sphere", "MeshRenderer"), "Loop": True,
     "OnOpened": [call("videoStatus", "Text", "SetText", "Ready: press Play")],
     "OnStarted": [call("videoStatus", "Text", "SetText", "")],
     "OnError": [{"target": "videoStatus", "component": "Text", "method": "SetText"}]},
    {"type": "AudioSource", "PlayOnAwake": False, "SpatialBlend": 0}])
add("catalogue", "Catalogue", "video", components=[{"type": "UI_contentManager_MVP",
    "list_video_info": [ref(f"info{i}") for i in range(len(VIDEOS))],
    "list_buttons": [ref(f"choose{i}") for i in range(len(VIDEOS))],
    "list_video_links": [f"videos/{name}.mp4" for name, _, _ in VIDEOS],
    "list_video_titles": [title for _, title, _ in VIDEOS],
    "list_video_description": [about for _, _, about in VIDEOS],
    "list_textrue_360": [f"{name}_360" for name, _, _ in VIDEOS]}])
add("clicks", "Click Sounds", "video", components=[{"type": "AudioSource", "PlayOnAwake": False},
    {"type": "AudioCollector", "_list_audio_clips": ["click"], "_audSource": ref("clicks", "AudioSource")}])

canvas("videoPanel", "Catalogue Panel", "video", at(VIDEO, 0, 1.3, -1.5), (20, 180, 0), (1400, 760), [0.08, 0.09, 0.14, 0.9])
add("content", "Content", "videoPanel", components=[{"type": "GetContent_MVP", "_text_tile": ref("videoTitle", "Text"),
    "_text_description": ref("videoDescription", "Text"), "_get_content_from_contentManger": ref("catalogue", "UI_contentManager_MVP"),
    "P_360_Sphere": ref("sphere")}, {"type": "UI_openMediaURL", "myMediaPlayer": ref("sphere", "VideoPlayer"),
    "_contentManager_MVP": ref("catalogue", "UI_contentManager_MVP")}])
text("videoHeading", "videoPanel", "<b>360-degree videos</b>: choose one, then press Play", 40, (0, 320), (1360, 70), font=40, color=(1, 0.85, 0.3))
for i, (name, title, _) in enumerate(VIDEOS):
    button(f"choose{i}", "videoPanel", title, (-510 + i * 340, 200), (310, 100), [
        call("catalogue", "UI_contentManager_MVP", "ChooseVid", i), call("content", "GetContent_MVP", "GetTheContent_MVP", i),
        call("content", "UI_openMediaURL", "SetMediaplayerUrl", i), call("clicks", "AudioCollector", "ChooseAudioClip", 0)], font=32)
    add(f"info{i}", f"Info {title}", "videoPanel", active=False, components=[
        {"type": "RectTransform", "AnchoredPosition": [0, 110], "SizeDelta": [1300, 40]},
        {"type": "Text", "Content": f"Now showing: video {i + 1} of {len(VIDEOS)}", "FontSize": 26, "Color": [0.6, 0.9, 0.7],
         "Alignment": "MiddleCenter", "RaycastTarget": False}])
text("videoTitle", "videoPanel", "Choose a video above", 44, (0, 40), (1300, 80), font=48, name="Title")
text("videoDescription", "videoPanel", "", 30, (0, -80), (1300, 140), font=30, color=(0.85, 0.88, 0.95), name="Description")
button("play", "videoPanel", "Play", (-170, -260), (300, 100), [call("sphere", "VideoPlayer", "Play"), call("clicks", "AudioCollector", "ChooseAudioClip", 0)], color=[0.2, 0.6, 0.35])
button("pause", "videoPanel", "Pause", (170, -260), (300, 100), [call("sphere", "VideoPlayer", "Pause"), call("clicks", "AudioCollector", "ChooseAudioClip", 0)], color=[0.6, 0.4, 0.2])
text("videoStatus", "videoPanel", "", 26, (0, -345), (1300, 50), font=26, color=(1, 0.75, 0.55), name="Status")
add("videoStatusBoard", "Video Status", "video", components=[{"type": "UI_Manager", "_UI_Player": ref("videoPanel")}])

# ---- the story: graphs ------------------------------------------------------------------------------------

add("graphs", "Story", components=[
    {"type": "BehaviourGraph", "Graph": "tutorial", "Targets": [ref("watcher"), ref("tutorialStep"), ref("game"), ref("ziduGroup")]},
    {"type": "BehaviourGraph", "Graph": "portal", "Targets": [ref("binder")]}])
add("lobbyStory", "Lobby Story", "lobby", components=[
    {"type": "BehaviourGraph", "Graph": "zidu_talk", "Targets": [ref("binder"), ref("talk"), ref("zidu"), ref("ziduFacing")]},
    {"type": "BehaviourGraph", "Graph": "quiz", "Targets": [ref("binder"), ref("zidu"), ref("ziduFacing"), ref("quizCards"), ref("portal")]}])

scene = {
    "settings": {"fixedDeltaTime": 0.02, "ambientLight": [0.38, 0.38, 0.44],
                 "fog": {"Enabled": True, "Mode": "Linear", "Color": [0.62, 0.7, 0.82], "Start": 12, "End": 45}},
    "layers": {"9": "Player", "10": "Character"},
    "objects": objects,
}
root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
with open(os.path.join(root, "content", "scenes", "experience.json"), "w") as f:
    json.dump(scene, f, indent=1)
    f.write("\n")
print(f"content/scenes/experience.json: {len(objects)} objects")
