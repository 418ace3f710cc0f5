#!/usr/bin/env python3
"""Writes the shooting range (content/scenes/range.json) and the templates its weapons spawn.

Run from the repository root: python3 tools/make_range_scene.py
The range is laid out around the player, who stands at the origin facing +Z: a table within arm's reach carries
the pistol, the rifle and its magazines, the bow with a tray of arrows, and the spear; targets on hinges and on a
moving carriage stand down-range, explosive barrels sit among crates to the left, the ragdoll dummy to the right.
"""
import json
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent / "content"


def mat(name, color):
    return {"Name": name, "Color": color}


def mesh(shape, name, color, unlit=False):
    material = mat(name, color)
    if unlit:
        material["Unlit"] = True
    return {"type": "MeshRenderer", "Mesh": shape, "Materials": [material]}


def obj(id, name, position=None, components=(), parent=None, rotation=None, scale=None, **extra):
    o = {"id": id, "name": name}
    if parent:
        o["parent"] = parent
    if position is not None:
        o["position"] = position
    if rotation is not None:
        o["rotation"] = rotation
    if scale is not None:
        o["scale"] = scale
    o.update(extra)
    o["components"] = list(components)
    return o


def visual(id, parent, shape, color, position, scale, rotation=None, name=None, unlit=False):
    """A mesh-only child: the look of a part whose collider sits on its parent."""
    return obj(id, name or id, position, [mesh(shape, id, color, unlit)], parent=parent, rotation=rotation, scale=scale)


def event(target, component, method, args=None):
    call = {"target": target, "component": component, "method": method}
    if args is not None:
        call["args"] = args
    return call


BRASS, STEEL, DARK, WOOD, RED, WHITE = [0.78, 0.6, 0.2], [0.45, 0.47, 0.5], [0.12, 0.12, 0.13], [0.55, 0.38, 0.2], [0.8, 0.15, 0.12], [0.92, 0.92, 0.9]
FLASH = [1.0, 0.85, 0.3]
SPARKS = {"type": "ParticleEffect", "Looping": False, "Duration": 0.2, "EmissionRate": 0, "Bursts": [{"Time": 0, "Count": 14}],
          "StartLifetime": 0.35, "StartSpeed": 2.2, "StartSize": 0.012, "EndSize": 0.003, "StartColor": [1, 0.9, 0.4, 1],
          "EndColor": [1, 0.4, 0.1, 0], "GravityModifier": 1, "ConeAngle": 40, "MaxParticles": 32}


def templates():
    t = {}
    # Impact effect: sparks, and a dark disc 2 mm off the surface so it never fights the wall for depth.
    t["BulletHole"] = [
        obj("fx", "Bullet Hole", components=[{"type": "BulletHole", "BulletHoleDecal": {"ref": "decal"}, "DestroyTime": 10}, SPARKS]),
        visual("decal", "fx", "Cylinder", [0.05, 0.04, 0.04], [0, 0, 0.003], [0.05, 0.0005, 0.05], rotation=[90, 0, 0], name="Decal"),
        visual("scorch", "decal", "Cylinder", [0.3, 0.27, 0.24], [0, -0.5, 0], [2.5, 0.5, 2.5], name="Scorch"),
    ]
    t["BulletCasing"] = [
        obj("casing", "Bullet Casing", components=[
            {"type": "RigidBody", "Mass": 0.01, "AngularDrag": 0.5},
            {"type": "CapsuleCollider", "Radius": 0.005, "Height": 0.022, "Direction": 2},
            {"type": "AudioSource", "Clip": "casing", "Volume": 0.5, "SpatialBlend": 1},
            mesh("Cylinder", "Brass", BRASS)], scale=[0.01, 0.011, 0.01], rotation=[90, 0, 0])
    ]
    t["BulletProjectile"] = [
        obj("bullet", "Bullet Projectile", components=[
            {"type": "RigidBody", "Mass": 0.02, "UseGravity": False, "CollisionDetection": "ContinuousDynamic"},
            {"type": "SphereCollider", "Radius": 0.006},
            {"type": "Projectile", "Damage": 25, "HitFXPrefab": "BulletHole", "ValidLayers": ["Default"]},
            mesh("Capsule", "Tracer", FLASH, unlit=True)], scale=[0.012, 0.012, 0.012])
    ]
    t["Explosion"] = [
        obj("boom", "Explosion", components=[
            {"type": "ParticleEffect", "Looping": False, "Duration": 0.3, "EmissionRate": 0, "Bursts": [{"Time": 0, "Count": 160}],
             "StartLifetime": 0.9, "StartSpeed": 6, "StartSize": 0.25, "EndSize": 0.05, "StartColor": [1, 0.85, 0.3, 1],
             "EndColor": [0.35, 0.1, 0.05, 0], "GravityModifier": 0.3, "ConeAngle": 180, "MaxParticles": 200, "DestroyWhenFinished": True},
            {"type": "AudioSource", "Clip": "explosion", "SpatialBlend": 1}])
    ]
    # The arrow the bow makes at its string (and the ones in the tray): a shaft with a steel tip and fletching. Its
    # origin is the nock at its tail, which sits on the string while it is drawn.
    t["Arrow2"] = [
        obj("arrow", "Arrow", components=[
            {"type": "RigidBody", "Mass": 0.05, "AngularDrag": 0.5},
            {"type": "BoxCollider", "Size": [0.012, 0.012, 0.7], "Center": [0, 0, 0.35]},
            {"type": "Grabbable", "GrabPhysics": "Kinematic", "GrabMechanic": "Precise"},
            {"type": "AudioSource", "Clip": "arrow", "SpatialBlend": 1, "PlayOnAwake": False},
            {"type": "Arrow"}]),
        visual("shaft", "arrow", "Cylinder", WOOD, [0, 0, 0.35], [0.008, 0.34, 0.008], rotation=[90, 0, 0], name="Shaft"),
        visual("tip", "arrow", "Sphere", STEEL, [0, 0, 0.7], [0.016, 0.016, 0.04], name="Tip"),
        visual("fletch", "arrow", "Cube", RED, [0, 0, 0.05], [0.002, 0.04, 0.08], name="Fletching"),
    ]
    return t


def table():
    return [
        obj("table", "Weapons Table", [0, 0.45, 0.55], [mesh("Cube", "Table", WOOD), {"type": "BoxCollider"}],
            static=True, scale=[1.8, 0.9, 0.5]),
    ]


def pistol():
    x, z = -0.35, 0.5
    o = [obj("pistol", "Pistol", [x, 0.96, z], [
        {"type": "RigidBody", "Mass": 0.9},
        {"type": "BoxCollider", "Size": [0.035, 0.13, 0.05], "Center": [0, -0.04, -0.02]},
        {"type": "BoxCollider", "Size": [0.03, 0.035, 0.19], "Center": [0, 0.02, 0.02]},
        {"type": "Grabbable", "GrabMechanic": "Snap", "GrabPhysics": "Velocity"},
        {"type": "RaycastWeapon", "Damage": 25, "FiringMethod": "Semi", "ReloadMethod": "InternalAmmo", "InternalAmmo": 7,
         "MaxInternalAmmo": 7, "BulletInChamber": True, "MustChamberRounds": True, "ValidLayers": ["Default"],
         "RecoilForce": [0, 0.6, -0.4], "BulletImpactForce": 600,
         "TriggerTransform": {"ref": "pistolTrigger"}, "SlideTransform": {"ref": "pistolSlide"},
         "MuzzlePointTransform": {"ref": "pistolMuzzle"}, "EjectPointTransform": {"ref": "pistolEject"},
         "ChamberedBullet": {"ref": "pistolChambered"}, "MuzzleFlashObject": {"ref": "pistolFlash"},
         "BulletCasingPrefab": "BulletCasing", "ProjectilePrefab": "BulletProjectile", "HitFXPrefab": "BulletHole",
         "GunShotSound": "shot", "EmptySound": "dryfire", "SlideDistance": -0.028, "ReloadInput": ["Button2Down"],
         "ReleaseSlideInput": ["Button1Down"], "EjectInput": []}], rotation=[0, 0, 0]),
        visual("pistolGrip", "pistol", "Cube", DARK, [0, -0.04, -0.02], [0.032, 0.12, 0.045], rotation=[-12, 0, 0], name="Grip"),
        # The pistol's slide is not grabbed (the grip is too close to it); A releases it from its lock.
        obj("pistolSlide", "Slide", [0, 0, 0], [
            {"type": "WeaponSlide", "MinLocalZ": -0.028, "SlideBackSound": "dryfire", "SlideForwardSound": "dryfire"}], parent="pistol"),
        visual("pistolSlideModel", "pistolSlide", "Cube", STEEL, [0, 0.025, 0.02], [0.03, 0.03, 0.19], name="SlideModel"),
        visual("pistolTrigger", "pistol", "Cube", DARK, [0, -0.012, 0.025], [0.006, 0.02, 0.006], name="Trigger"),
        obj("pistolMuzzle", "Muzzle", [0, 0.025, 0.12], parent="pistol"),
        obj("pistolEject", "EjectPoint", [0.02, 0.035, 0.01], parent="pistol", rotation=[0, -20, 0]),
        visual("pistolChambered", "pistol", "Cylinder", BRASS, [0, 0.025, 0.06], [0.006, 0.008, 0.006], rotation=[90, 0, 0], name="ChamberedBullet"),
        # The flash object is shown and hidden by the gun, which also draws its size and spin; its look is a child.
        obj("pistolFlash", "MuzzleFlash", [0, 0.025, 0.15], [dict(SPARKS, Bursts=[{"Time": 0, "Count": 10}], StartSpeed=1.5, StartLifetime=0.12, ConeAngle=20)], parent="pistol"),
        visual("pistolFlashLook", "pistolFlash", "Sphere", FLASH, [0, 0, 0.02], [0.05, 0.05, 0.1], name="Flash", unlit=True),
    ]
    return o


def rifle():
    x, z = 0.1, 0.5
    bullets = lambda mag: [obj(f"{mag}B{i}", "Bullet", parent=mag, components=[{"type": "Bullet"}]) for i in range(30)]
    o = [obj("rifle", "Rifle", [x, 0.97, z], [
        {"type": "RigidBody", "Mass": 3},
        {"type": "BoxCollider", "Size": [0.04, 0.07, 0.62], "Center": [0, 0.02, 0.05]},
        {"type": "BoxCollider", "Size": [0.035, 0.1, 0.04], "Center": [0, -0.05, -0.08]},
        {"type": "Grabbable", "GrabMechanic": "Snap", "GrabPhysics": "Velocity", "SecondaryGrabBehavior": "None"},
        {"type": "RaycastWeapon", "Damage": 20, "FiringMethod": "Automatic", "FiringRate": 0.1, "ReloadMethod": "ManualClip",
         "MustChamberRounds": True, "ValidLayers": ["Default"], "RecoilForce": [0, 0.25, -0.3], "BulletImpactForce": 500,
         "SlideTransform": {"ref": "rifleBolt"}, "MuzzlePointTransform": {"ref": "rifleMuzzle"},
         "EjectPointTransform": {"ref": "rifleEject"}, "MuzzleFlashObject": {"ref": "rifleFlash"},
         "BulletCasingPrefab": "BulletCasing", "ProjectilePrefab": "BulletProjectile", "HitFXPrefab": "BulletHole",
         "GunShotSound": "shot", "EmptySound": "dryfire", "SlideDistance": -0.03, "EjectInput": ["Button2Down"],
         "ReleaseSlideInput": ["Button1Down"]}]),
        visual("rifleBody", "rifle", "Cube", DARK, [0, 0.02, 0.05], [0.04, 0.07, 0.62], name="Body"),
        visual("rifleStock", "rifle", "Cube", WOOD, [0, -0.01, -0.33], [0.035, 0.1, 0.2], name="Stock"),
        visual("rifleBarrel", "rifle", "Cylinder", STEEL, [0, 0.03, 0.45], [0.018, 0.1, 0.018], rotation=[90, 0, 0], name="Barrel"),
        visual("rifleGrip", "rifle", "Cube", DARK, [0, -0.05, -0.08], [0.03, 0.1, 0.04], rotation=[-12, 0, 0], name="Grip"),
        obj("rifleBolt", "Charging Handle", [0, 0, 0], [
            {"type": "BoxCollider", "Size": [0.06, 0.025, 0.04], "Center": [0.03, 0.05, -0.1]},
            {"type": "Grabbable", "GrabPhysics": "None", "GrabMechanic": "Precise"},
            {"type": "WeaponSlide", "MinLocalZ": -0.08, "SlideBackSound": "dryfire", "SlideForwardSound": "dryfire"}], parent="rifle"),
        visual("rifleBoltKnob", "rifleBolt", "Cube", STEEL, [0.03, 0.05, -0.1], [0.05, 0.02, 0.025], name="Knob"),
        obj("rifleWell", "Magazine Well", [0, -0.06, 0.07], [
            {"type": "BoxCollider", "IsTrigger": True, "Size": [0.05, 0.08, 0.06]},
            {"type": "MagazineSlide", "MagazinePosition": {"ref": "rifleMagSeat"}, "ClipAttachSound": "dryfire", "ClipDetachSound": "dryfire"}],
            parent="rifle"),
        obj("rifleMagSeat", "Magazine Seat", [0, -0.09, 0.07], parent="rifle"),
        obj("rifleMuzzle", "Muzzle", [0, 0.03, 0.66], parent="rifle"),
        obj("rifleEject", "EjectPoint", [0.025, 0.04, 0.0], parent="rifle", rotation=[0, -20, 0]),
        obj("rifleFlash", "MuzzleFlash", [0, 0.03, 0.7], parent="rifle"),
        visual("rifleFlashLook", "rifleFlash", "Sphere", FLASH, [0, 0, 0.03], [0.07, 0.07, 0.14], name="Flash", unlit=True),
    ]
    for i, mx in enumerate((0.5, 0.6)):
        mag = f"mag{i}"
        o.append(obj(mag, "Rifle Magazine", [mx, 0.95, 0.42], [
            {"type": "RigidBody", "Mass": 0.4},
            {"type": "BoxCollider", "Size": [0.03, 0.1, 0.05]},
            {"type": "Grabbable", "GrabMechanic": "Precise", "GrabPhysics": "Velocity"}]))
        o.append(visual(f"{mag}Look", mag, "Cube", [0.2, 0.2, 0.22], [0, 0, 0], [0.03, 0.1, 0.05], name="Look"))
        o.extend(bullets(mag))
    return o


def bow():
    o = [obj("bow", "Bow", [-0.75, 1.05, 0.45], [
        {"type": "RigidBody", "Mass": 1},
        {"type": "BoxCollider", "Size": [0.04, 0.16, 0.05]},
        {"type": "Grabbable", "GrabMechanic": "Snap", "GrabPhysics": "Velocity"},
        {"type": "AudioSource", "Clip": "bow", "SpatialBlend": 1, "PlayOnAwake": False},
        {"type": "Bow", "BowModel": {"ref": "bowModel"}, "ArrowRest": {"ref": "bowRest"}, "ArrowKnock": {"ref": "bowKnock"},
         "BowForce": 50, "MaxStringDistance": 0.5}], rotation=[0, 0, 0]),
        obj("bowModel", "BowModel", [0, 0, 0], parent="bow"),
        visual("bowRiser", "bowModel", "Cube", WOOD, [0, 0, 0.03], [0.03, 0.2, 0.03], name="Riser"),
        obj("bowUpper", "Upper Limb", [0, 0.1, 0.03], [{"type": "BowArm", "BowItem": {"ref": "bow", "component": "Bow"}, "RotateDegrees": -12}], parent="bowModel"),
        visual("bowUpperLimb", "bowUpper", "Cube", WOOD, [0, 0.25, -0.04], [0.02, 0.5, 0.015], rotation=[-12, 0, 0], name="Limb"),
        obj("bowTopTip", "Top Tip", [0, 0.49, -0.1], parent="bowUpper"),
        obj("bowLower", "Lower Limb", [0, -0.1, 0.03], [{"type": "BowArm", "BowItem": {"ref": "bow", "component": "Bow"}, "RotateDegrees": 12}], parent="bowModel"),
        visual("bowLowerLimb", "bowLower", "Cube", WOOD, [0, -0.25, -0.04], [0.02, 0.5, 0.015], rotation=[12, 0, 0], name="Limb"),
        obj("bowBottomTip", "Bottom Tip", [0, -0.49, -0.1], parent="bowLower"),
        obj("bowRest", "ArrowRest", [0, 0.01, 0.05], parent="bow"),
        obj("bowKnock", "ArrowKnock", [0, 0.01, -0.07], parent="bow"),
        obj("bowString", "String", [0, 0, 0], [
            {"type": "LineRenderer", "StartWidth": 0.003, "EndWidth": 0.003, "StartColor": [0.95, 0.95, 0.9, 1], "EndColor": [0.95, 0.95, 0.9, 1]},
            {"type": "BowString", "TopTip": {"ref": "bowTopTip"}, "Knock": {"ref": "bowKnock"}, "BottomTip": {"ref": "bowBottomTip"}}], parent="bow"),
        obj("bowArea", "ArrowGrabArea", [0, 0.01, -0.07], [{"type": "SphereCollider", "IsTrigger": True, "Radius": 0.1}, {"type": "ArrowGrabArea"}], parent="bow"),
        # The quiver: an open tray on the table with arrows lying in it.
        obj("quiver", "Quiver", [-0.55, 0.92, 0.62], [mesh("Cube", "Quiver", [0.3, 0.22, 0.15]), {"type": "BoxCollider"}], static=True, scale=[0.16, 0.04, 0.72]),
    ]
    for i in range(4):
        o.append(obj(f"trayArrow{i}", "Arrow", [-0.59 + i * 0.025, 0.96, 0.27], template="Arrow2"))
    return o


def spear():
    return [
        # It lies on the table pointing down-range; its blade is the spear's up axis.
        obj("spear", "Spear", [0.75, 0.97, 0.62], [
            {"type": "RigidBody", "Mass": 1.2},
            {"type": "BoxCollider", "Size": [0.03, 1.3, 0.03]},
            {"type": "Grabbable", "GrabMechanic": "Precise", "GrabPhysics": "Kinematic"},
            {"type": "PunctureCollider", "FRequiredPenetrationForce": 60, "MinPenetration": 0.03, "MaxPenetration": 0.25, "BreakDistance": 0.3}],
            rotation=[90, 0, 0]),
        visual("spearShaft", "spear", "Cylinder", WOOD, [0, 0, 0], [0.025, 0.6, 0.025], name="Shaft"),
        visual("spearHead", "spear", "Cube", STEEL, [0, 0.68, 0], [0.04, 0.16, 0.008], name="Spearhead"),
    ]


def targets():
    o = []
    for i, x in enumerate((-1.2, 0.0, 1.2)):
        t = f"plate{i}"
        o += [
            obj(f"post{i}", "Target Frame", [x, 1.9, 5], [mesh("Cube", "Frame", DARK), {"type": "BoxCollider"}], static=True, scale=[0.8, 0.05, 0.05]),
            obj(t, "Hinged Target", [x, 1.45, 5], [
                {"type": "RigidBody", "Mass": 2, "AngularDrag": 1},
                {"type": "BoxCollider", "Size": [0.5, 0.8, 0.04]},
                {"type": "HingeJoint", "Anchor": [0, 0.42, 0], "Axis": [1, 0, 0], "UseLimits": True, "Limits": {"Min": -80, "Max": 80}},
                {"type": "Damageable", "Health": 100, "DestroyOnDeath": False, "Respawn": True, "RespawnTime": 3,
                 "ActivateGameObjectsOnDeath": [{"ref": f"{t}Dead"}], "DeactivateGameObjectsOnDeath": [{"ref": f"{t}Face"}]}]),
            visual(f"{t}Board", t, "Cube", WHITE, [0, 0, 0], [0.5, 0.8, 0.04], name="Board"),
            visual(f"{t}Face", t, "Cylinder", RED, [0, 0.05, -0.025], [0.28, 0.004, 0.28], rotation=[90, 0, 0], name="Bullseye"),
            dict(visual(f"{t}Dead", t, "Cube", [0.25, 0.25, 0.25], [0, 0, -0.025], [0.5, 0.8, 0.01], name="Down"), active=False),
        ]
    # A carriage running left and right: arrows ride on it as its children (kinematic, unit scale).
    o += [
        obj("carriage", "Target Carriage", [0, 1.2, 7.5], [
            {"type": "RigidBody", "IsKinematic": True},
            {"type": "BoxCollider", "Size": [0.7, 0.7, 0.1]},
            {"type": "MovingTarget", "Travel": 2, "Speed": 0.8},
            {"type": "Damageable", "Health": 150, "DestroyOnDeath": False, "Respawn": True, "RespawnTime": 2}]),
        visual("carriageBoard", "carriage", "Cube", [0.95, 0.8, 0.3], [0, 0, 0], [0.7, 0.7, 0.1], name="Board"),
        visual("carriageRing", "carriage", "Cylinder", RED, [0, 0, -0.055], [0.3, 0.004, 0.3], rotation=[90, 0, 0], name="Ring"),
        obj("backstop", "Backstop", [0, 1.5, 9], [mesh("Cube", "Backstop", [0.55, 0.5, 0.42]), {"type": "BoxCollider"}], static=True, scale=[8, 3, 0.3]),
    ]
    return o


def barrels():
    o = []
    for i, (x, z) in enumerate(((-2.2, 3.2), (-3.6, 4.6))):
        b = f"barrel{i}"
        o += [obj(b, "Explosive Barrel", [x, 0.45, z], [
            {"type": "RigidBody", "Mass": 20},
            {"type": "CapsuleCollider", "Radius": 0.28, "Height": 0.9},
            {"type": "Damageable", "Health": 40, "SpawnOnDeath": "Explosion", "DestroyOnDeath": True, "DestroyDelay": 0,
             "onDestroyed": [event(b, "Explosive", "DoExplosion")]},
            {"type": "Explosive", "ExplosionRadius": 3, "ExplosionDamage": 60, "ExplosionForce": 900, "ExplosiveUpwardsModifier": 1}]),
            visual(f"{b}Look", b, "Cylinder", [0.75, 0.12, 0.08], [0, 0, 0], [0.56, 0.45, 0.56], name="Look")]
    for i, (x, y, z) in enumerate(((-2.9, 0.25, 3.4), (-2.9, 0.75, 3.4), (-1.5, 0.25, 3.9), (-3.0, 0.25, 4.2), (-4.3, 0.25, 4.0), (-2.4, 0.25, 4.8))):
        c = f"crate{i}"
        o += [obj(c, "Crate", [x, y, z], [
            {"type": "RigidBody", "Mass": 6},
            {"type": "BoxCollider", "Size": [0.5, 0.5, 0.5]},
            {"type": "Damageable", "Health": 200, "DestroyOnDeath": False}]),
            visual(f"{c}Look", c, "Cube", [0.6, 0.45, 0.25], [0, 0, 0], [0.5, 0.5, 0.5], name="Boards")]
    return o


def ragdoll():
    """A dummy of capsules on hinge joints with limits, held up on its stand until it is hit hard."""
    x, z = 0.45, 1.5
    skin = [0.85, 0.7, 0.5]
    parts = [
        # id, name, local position (to the root), capsule radius, height, direction, parent body, hinge axis, limits
        ("torso", "Torso", [0, 1.25, 0], 0.16, 0.6, 1, None, None, None),
        ("head", "Head", [0, 1.68, 0], 0.11, 0.22, 1, "torso", [1, 0, 0], (-30, 30)),
        ("armL", "Left Arm", [-0.3, 1.35, 0], 0.05, 0.5, 0, "torso", [0, 0, 1], (-80, 40)),
        ("armR", "Right Arm", [0.3, 1.35, 0], 0.05, 0.5, 0, "torso", [0, 0, 1], (-40, 80)),
        ("legL", "Left Leg", [-0.09, 0.62, 0], 0.065, 0.7, 1, "torso", [1, 0, 0], (-70, 40)),
        ("legR", "Right Leg", [0.09, 0.62, 0], 0.065, 0.7, 1, "torso", [1, 0, 0], (-70, 40)),
    ]
    o = [obj("ragdoll", "Ragdoll Dummy", [x, 0, z], [{"type": "RagdollHelper"}], rotation=[0, 180, 0]),
         obj("stand", "Dummy Stand", [x, 0.45, z + 0.3], [mesh("Cube", "Stand", DARK), {"type": "BoxCollider"}], static=True, scale=[0.08, 0.9, 0.08])]
    for id, name, pos, r, h, d, parent, axis, limits in parts:
        comps = [{"type": "RigidBody", "Mass": 8 if id == "torso" else 2, "AngularDrag": 0.5},
                 {"type": "CapsuleCollider", "Radius": r, "Height": h, "Direction": d},
                 mesh("Capsule", name, skin)]
        scale = [2 * r, h / 2, 2 * r] if d == 1 else None
        if id == "torso":
            comps += [{"type": "RagdollStand", "ReleaseImpulse": 3},
                      {"type": "Damageable", "Health": 100000, "DestroyOnDeath": False, "onDamaged": [event("torso", "RagdollStand", "Release", [])]}]
        else:
            lower, upper = limits
            anchor = [0, h / 2 if id != "head" else -h / 2, 0] if d == 1 else ([0.25, 0, 0] if id == "armL" else [-0.25, 0, 0])
            comps.append({"type": "HingeJoint", "ConnectedBody": {"ref": parent, "component": "RigidBody"}, "Anchor": anchor, "Axis": axis,
                          "UseLimits": True, "Limits": {"Min": lower, "Max": upper}})
        o.append(obj(id, name, pos, [c for c in comps if c["type"] != "MeshRenderer"], parent="ragdoll"))
        if d == 1:
            o.append(visual(f"{id}Look", id, "Capsule", skin, [0, 0, 0], [2 * r, h / 2, 2 * r], name="Look"))
        else:
            o.append(visual(f"{id}Look", id, "Capsule", skin, [0, 0, 0], [2 * r, h / 2, 2 * r], rotation=[0, 0, 90], name="Look"))
    # The left arm tears off into the hand that grabs it.
    o[[i for i, p in enumerate(o) if p["id"] == "armL"][0]]["components"] += [
        {"type": "Grabbable", "GrabMechanic": "Precise", "GrabPhysics": "Velocity"},
        {"type": "GrabbableEngineEvents", "onGrab": [event("armL", "DetachableLimb", "DoDismemberment")]},
        {"type": "DetachableLimb", "ShrinkBone": {"ref": "armL"}, "ReplaceGrabbableWith": {"ref": "armLCopy"}, "EnableOnDetach": {"ref": "wound"}}]
    o += [
        dict(obj("armLCopy", "Torn Arm", [x - 0.3, 1.35, z], [
            {"type": "RigidBody", "Mass": 2},
            {"type": "CapsuleCollider", "Radius": 0.05, "Height": 0.5, "Direction": 0},
            {"type": "Grabbable", "GrabMechanic": "Precise", "GrabPhysics": "Velocity"}]), active=False),
        visual("armLCopyLook", "armLCopy", "Capsule", skin, [0, 0, 0], [0.1, 0.25, 0.1], rotation=[0, 0, 90], name="Look"),
        dict(visual("wound", "torso", "Sphere", [0.6, 0.05, 0.05], [-0.17, 0.1, 0], [0.06, 0.06, 0.06], name="Wound"), active=False),
    ]
    return o


def scene():
    objects = [
        obj("sun", "Directional Light", rotation=[50, -30, 0], components=[{"type": "Light", "Color": [1, 0.96, 0.88], "Intensity": 1}]),
        obj("input", "InputBridge", components=[{"type": "InputBridge"}]),
        # The resting left hand is held a little higher than elsewhere, so that a bow in it is in view while the right hand draws.
        obj("emulator", "Desktop Headset Emulator", components=[{"type": "DesktopHeadsetEmulator", "RestingLeftHand": [-0.15, -0.12, 0.45]}]),
        {"id": "player", "template": "PlayerRig", "position": [0, 0.751, 0]},
        obj("floor", "Range Floor", components=[mesh("Plane", "Floor", [0.5, 0.52, 0.5]), {"type": "BoxCollider", "Size": [10, 1, 10], "Center": [0, -0.5, 0]}],
            static=True, scale=[2.4, 1, 2.4], position=[0, 0, 3]),
        obj("wall", "Side Wall", [3.4, 1.5, 4], [mesh("Cube", "Wall", [0.7, 0.68, 0.62]), {"type": "BoxCollider"}], static=True, scale=[0.2, 3, 8]),
    ]
    objects += table() + pistol() + rifle() + bow() + spear() + targets() + barrels() + ragdoll()
    return {"settings": {"fixedDeltaTime": 0.02, "ambientLight": [0.38, 0.38, 0.42]}, "layers": {"9": "Player"}, "objects": objects}


def main():
    for name, objects in templates().items():
        (ROOT / "templates" / f"{name}.json").write_text(json.dumps({"objects": objects}, indent=1) + "\n")
    (ROOT / "scenes" / "range.json").write_text(json.dumps(scene(), indent=1) + "\n")
    print("wrote range.json and", ", ".join(templates()))


if __name__ == "__main__":
    main()
