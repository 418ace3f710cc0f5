/*
 * Checks what a valid scene file turns into: object hierarchy and pose, component fields, event
 * bindings and scene settings. Tests pass inline JSON through Load into a new scene, then look up
 * the resulting objects or components and compare them with the text. Two tests are about order
 * and failure instead: fields must be filled before Awake runs, and a file with one bad value must
 * leave the scene untouched. The component types come from LoaderComponents, which the constructor
 * registers before a test body runs.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Tests.Platform.Content;

public class SceneFileTests
{
    /// <summary>
    /// The JSON names types such as LoaderProbe by simple name, which works only after they are
    /// registered; Ensure triggers that through the static constructor of LoaderComponents.
    /// </summary>
    public SceneFileTests() => LoaderComponents.Ensure();

    /// <summary>
    /// Returns the root objects, not all objects; the hierarchy test gets one back from a file that
    /// defines two.
    /// </summary>
    private static IReadOnlyList<SceneObject> Load(Scene scene, string json) => SceneFile.LoadText(scene, json, "test.json");

    [Fact]
    public void ObjectsGetHierarchyPoseTagLayerAndActiveFlag()
    {
        var scene = new Scene();
        // The child is listed before its parent, so the parent id must resolve forwards. The layer
        // is given once by name and once by number, and both must mean the layer 8 defined in the
        // same file.
        var roots = Load(scene, """
        {
          "layers": { "8": "Grabbable" },
          "objects": [
            { "id": "child", "name": "Handle", "parent": "root", "position": [0, 1, 0], "layer": "Grabbable", "active": false },
            { "id": "root", "tag": "Player", "layer": 8, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2], "static": true }
          ]
        }
        """);

        var root = Assert.Single(roots);
        // The root has no "name" in the file, so its id serves as the name.
        Assert.Equal("root", root.Name);
        Assert.Equal("Player", root.Tag);
        Assert.Equal(8, root.Layer);
        Assert.True(root.IsStatic);
        Assert.Equal(8, scene.Layers.NameToLayer("Grabbable"));
        var child = Assert.Single(root.Transform.Children).SceneObject;
        Assert.Equal("Handle", child.Name);
        Assert.False(child.ActiveSelf);
        Assert.True(root.ActiveInHierarchy);
        // The child's local (0, 1, 0) is doubled by the parent's scale to (0, 2, 0), is left alone
        // by the turn about Y, and is added to (1, 2, 3), which gives (1, 4, 3).
        AssertNear(new Vector3(1, 4, 3), child.Transform.Position);
        AssertNear(new Vector3(0, 90, 0), root.Transform.EulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
    }

    [Fact]
    public void FieldsOfEveryKindAreFilledByExactName()
    {
        var scene = new Scene();
        Load(scene, """
        {
          "layers": { "9": "Props" },
          "objects": [
            { "id": "target", "components": [ { "type": "LoaderTarget" } ] },
            { "id": "probe", "components": [ {
                "type": "LoaderProbe",
                "Count": 3, "Mass": 2.5, "Precise": 0.125, "Flag": true, "Label": "hello", "Small": 255,
                "Mode": "Run", "Flags": ["Red", "Blue"],
                "Size": [1, 2], "Offset": [1, 2, 3], "Weights": [1, 2, 3, 4],
                "Turn": [0, 0, 0, 1], "Tint": "#FF000080", "Mask": ["Default", "Props"],
                "Numbers": [1, 2, 3], "Curve": [0.5, 1.5],
                "Settings": { "Speed": 4, "Names": ["a", "b"] },
                "Other": { "ref": "target" }, "OtherTransform": { "ref": "target" },
                "Target": { "ref": "target" }, "AnyComponent": { "ref": "target", "component": "LoaderTarget" },
                "Rock": "LoaderRock", "Threshold": 0.75, "Optional": null, "Enabled": false
            } ] }
          ]
        }
        """);

        // The file sets Enabled to false on the probe, so the search includes inactive ones rather
        // than depend on how disabled components are treated.
        var probe = scene.FindFirst<LoaderProbe>(includeInactive: true)!;
        var target = scene.FindFirst<LoaderTarget>()!;
        Assert.Equal((3, 2.5f, 0.125, true, "hello", (byte)255), (probe.Count, probe.Mass, probe.Precise, probe.Flag, probe.Label, probe.Small));
        Assert.Equal(LoaderMode.Run, probe.Mode);
        Assert.Equal(LoaderFlags.Red | LoaderFlags.Blue, probe.Flags);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (probe.Size, probe.Offset, probe.Weights));
        Assert.Equal(Quaternion.Identity, probe.Turn);
        // In #FF000080 the last pair is alpha: hex 80 is 128, so alpha is 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.Tint);
        // A mask has one bit per named layer: Default is layer 0 and Props is layer 9, so the
        // value is 1 + 512 = 513.
        Assert.Equal((1 << 0) | (1 << 9), probe.Mask.Value);
        Assert.Equal([1, 2, 3], probe.Numbers);
        Assert.Equal([0.5f, 1.5f], probe.Curve);
        Assert.Equal(4f, probe.Settings.Speed);
        Assert.Equal(["a", "b"], probe.Settings.Names);
        Assert.Same(target.SceneObject, probe.Other);
        Assert.Same(target.Transform, probe.OtherTransform);
        Assert.Same(target, probe.Target);
        Assert.Same(target, probe.AnyComponent);
        Assert.Same(Assets.Find<LoaderAsset>("LoaderRock"), probe.Rock);
        Assert.Equal(0.75f, probe.Threshold);
        // Null is accepted here because the field is a nullable float; the loader refuses it for
        // fields such as Label and Numbers.
        Assert.Null(probe.Optional);
        Assert.False(probe.Enabled);
    }

    [Fact]
    public void AComponentTypeCanBeNamedInFull()
    {
        var scene = new Scene();
        // LoaderTwin alone would be ambiguous between the two twins. The full name uses the
        // runtime's form for nested types, with + between the outer and inner name.
        Load(scene, """{ "objects": [ { "components": [ { "type": "Arvo.Tests.Platform.Content.SecondTwin+LoaderTwin" } ] } ] }""");
        Assert.NotNull(scene.FindFirst<SecondTwin.LoaderTwin>());
    }

    /// <summary>
    /// The item count picks the reading: three numbers are Euler degrees, four are a quaternion as
    /// x, y, z, w. The last row is sin 45° and cos 45° on Y and W, which is a 90 degree turn about
    /// Y.
    /// </summary>
    [Theory]
    [InlineData("[0, 90, 0]", 0f, 90f, 0f)]
    [InlineData("[30, 0, 0]", 30f, 0f, 0f)]
    [InlineData("[0, 0.7071068, 0, 0.7071068]", 0f, 90f, 0f)]
    public void RotationsAreEulerDegreesOrQuaternions(string json, float x, float y, float z)
    {
        var scene = new Scene();
        Load(scene, $$"""{ "objects": [ { "components": [ { "type": "LoaderProbe", "Turn": {{json}} } ] } ] }""");
        AssertNear(new Vector3(x, y, z), MathX.ToEuler(scene.FindFirst<LoaderProbe>()!.Turn));
    }

    /// <summary>
    /// Hex pairs are divided by 255: 33 is 51 / 255 = 0.2, 66 is 0.4 and 99 is 0.6. Alpha is 1 when
    /// it is left out.
    /// </summary>
    [Theory]
    [InlineData("[0.2, 0.4, 0.6]", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("[0.2, 0.4, 0.6, 0.5]", 0.2f, 0.4f, 0.6f, 0.5f)]
    [InlineData("\"#336699\"", 0.2f, 0.4f, 0.6f, 1f)]
    public void ColoursAreArraysOrHex(string json, float r, float g, float b, float a)
    {
        var scene = new Scene();
        Load(scene, $$"""{ "objects": [ { "components": [ { "type": "LoaderProbe", "Tint": {{json}} } ] } ] }""");
        var tint = scene.FindFirst<LoaderProbe>()!.Tint;
        Assert.Equal(r, tint.R, 4);
        Assert.Equal(g, tint.G, 4);
        Assert.Equal(b, tint.B, 4);
        Assert.Equal(a, tint.A, 4);
    }

    /// <summary>
    /// Object a refers to b, which comes later in the file and is also its child, so waking objects
    /// while reading them would leave Target null. MassAtAwake starts at -1, which tells an Awake
    /// that never ran from one that saw an unfilled Mass of 0.
    /// </summary>
    [Fact]
    public void EveryFieldIsInPlaceBeforeAnyAwake()
    {
        var scene = new Scene();
        Load(scene, """
        { "objects": [
            { "id": "a", "components": [ { "type": "LoaderAwakeProbe", "Mass": 3, "Target": { "ref": "b" } } ] },
            { "id": "b", "parent": "a", "components": [ { "type": "LoaderTarget" } ] }
        ] }
        """);

        var probe = scene.FindFirst<LoaderAwakeProbe>()!;
        Assert.Equal(3f, probe.MassAtAwake);
        Assert.True(probe.TargetAtAwake);
    }

    [Fact]
    public void EventBindingsCallTargetsWithConstantOrPassedArguments()
    {
        var scene = new Scene();
        Load(scene, """
        { "objects": [
            { "id": "t", "components": [ { "type": "LoaderTarget" } ] },
            { "id": "lamp" },
            { "id": "p", "components": [ { "type": "LoaderProbe",
                "OnFire": [
                  { "target": "t", "component": "LoaderTarget", "method": "Ping" },
                  { "target": "t", "component": "LoaderTarget", "method": "Say", "args": ["hi", 2] },
                  { "target": "t", "component": "LoaderTarget", "method": "Place", "args": [[1, 2, 3]] },
                  { "target": "lamp", "method": "SetActive", "args": [false] }
                ],
                "OnValue": [
                  { "target": "t", "component": "LoaderTarget", "method": "Value" },
                  { "target": "t", "component": "LoaderTarget", "method": "Value", "args": [7] },
                  { "target": "t", "component": "LoaderTarget", "method": "Ping" }
                ] } ] }
        ] }
        """);

        var probe = scene.FindFirst<LoaderProbe>()!;
        var target = scene.FindFirst<LoaderTarget>()!;
        // The two events fire in this order, and the bindings of an event run in file order, so
        // Heard can be compared as one exact list.
        probe.OnFire.Invoke();
        probe.OnValue.Invoke(0.5f);

        // Say with ["hi", 2] adds two entries. For OnValue, a binding without args receives the
        // event's 0.5, one with args gets its constant 7 instead, and Ping, which takes no
        // parameters, simply drops the value.
        Assert.Equal(["Ping", "hi", "hi", $"Place {new Vector3(1, 2, 3)}", "Value 0.5", "Value 7", "Ping"], target.Heard);
        Assert.False(scene.FindByName("lamp", includeInactive: true)!.ActiveSelf);
    }

    [Fact]
    public void SettingsReachTheSceneClockAndSettings()
    {
        var scene = new Scene();
        Load(scene, """
        { "settings": {
            "fixedDeltaTime": 0.01, "gravity": [0, -3, 0], "ambientLight": [0.1, 0.2, 0.3],
            "fog": { "Enabled": true, "Mode": "Linear", "Color": [1, 1, 1], "Start": 5, "End": 50 }
        } }
        """);

        Assert.Equal(0.01f, scene.Time.FixedDeltaTime);
        Assert.Equal(new Vector3(0, -3, 0), scene.Settings.Gravity);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), scene.Settings.AmbientLight);
        Assert.True(scene.Settings.Fog.Enabled);
        // The file gives no Density, so 0.01 is the default left in place: a partial fog block
        // changes just the keys it names.
        Assert.Equal((FogMode.Linear, 5f, 50f, 0.01f), (scene.Settings.Fog.Mode, scene.Settings.Fog.Start, scene.Settings.Fog.End, scene.Settings.Fog.Density));
    }

    [Fact]
    public void ABadFileWakesNothingAndChangesNoSetting()
    {
        var scene = new Scene();
        var gravity = scene.Settings.Gravity;
        // The settings, the layer and object a are all valid and come before the bad Mass in b, so
        // a loader that applied things as it read them would leave traces behind.
        var bad = """
        { "settings": { "gravity": [0, -1, 0] }, "layers": { "8": "Grabbable" },
          "objects": [
            { "id": "a", "components": [ { "type": "LoaderAwakeProbe", "Mass": 3 } ] },
            { "id": "b", "components": [ { "type": "LoaderProbe", "Mass": "heavy" } ] }
        ] }
        """;

        Assert.Throws<SceneFileException>(() => Load(scene, bad));
        // Runs a frame after the failure so that anything the load left queued would show up in
        // the checks below.
        scene.Step(0.016f);

        Assert.Equal(gravity, scene.Settings.Gravity);
        // NameToLayer gives -1 for a name that is not defined.
        Assert.Equal(-1, scene.Layers.NameToLayer("Grabbable"));
        Assert.Empty(scene.Objects);
        Assert.Null(scene.FindFirst<LoaderAwakeProbe>(includeInactive: true));
    }

    /// <summary>
    /// Compares by distance within a millimetre-sized tolerance, since poses and angles pass
    /// through float rotation maths and won't match exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
