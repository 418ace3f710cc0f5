/*
 * Exercises templates: JSON trees with one root that can be instantiated from code or named by the
 * "template" key of a scene file. Most tests register a template under a name, build instances of
 * it in a fresh Scene, and then look at names, positions and references through probe components.
 * The failure cases check the file and JSON path, or the reason, carried by SceneFileException.
 * One test skips the registry and finds its template as a file in a temporary content folder.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Tests.Platform.Content;

public class TemplateTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs ahead of any template
    /// that names LoaderProbe or LoaderTarget.
    /// </summary>
    public TemplateTests() => LoaderComponents.Ensure();

    /// <summary>
    /// The name becomes what a scene file's "template" key refers to, and the name plus ".json" is
    /// the file that errors report.
    /// </summary>
    private static Template Register(string name, string json)
    {
        var template = Template.Parse(json, name, $"{name}.json");
        Assets.Register(name, template);
        return template;
    }

    /// <summary>
    /// Both the Target reference and the OnFire listener on the base point at the child by its id,
    /// so a copy has two kinds of link that must lead into its own tree.
    /// </summary>
    private const string Turret = """
    { "objects": [
        { "id": "base", "name": "Turret", "components": [ { "type": "LoaderProbe", "Mass": 5, "Target": { "ref": "barrel" },
            "OnFire": [ { "target": "barrel", "component": "LoaderTarget", "method": "Ping" } ] } ] },
        { "id": "barrel", "name": "Barrel", "parent": "base", "position": [0, 1, 0], "components": [ { "type": "LoaderTarget" } ] }
    ] }
    """;

    [Fact]
    public void EachInstanceIsItsOwnTreeWithReferencesInsideIt()
    {
        var template = Register("TemplateTests.Turret", Turret);
        var scene = new Scene();

        var a = scene.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = template.Instantiate(scene, new Vector3(-5, 0, 0), MathX.FromEuler(0, 90, 0));

        Assert.Equal("Turret(Clone)", a.Name);
        var probeA = a.GetComponent<LoaderProbe>()!;
        var probeB = b.GetComponent<LoaderProbe>()!;
        Assert.Same(a.Transform.GetChild(0).SceneObject.GetComponent<LoaderTarget>(), probeA.Target);
        Assert.Same(b.Transform.GetChild(0).SceneObject.GetComponent<LoaderTarget>(), probeB.Target);
        Assert.NotSame(probeA.Target, probeB.Target);
        // The barrel's local (0, 1, 0) is added to the unrotated root at (5, 0, 0).
        Assert.Equal(new Vector3(5, 1, 0), a.Transform.GetChild(0).Position);
        Assert.Equal(5f, probeB.Mass);

        // Firing a must reach the barrel inside a and leave the one inside b silent.
        probeA.OnFire.Invoke();
        Assert.Equal(["Ping"], probeA.Target!.Heard);
        Assert.Empty(probeB.Target!.Heard);
    }

    [Fact]
    public void ASceneObjectCanBeATemplateInstanceWithItsOwnHeaderAndComponents()
    {
        Register("TemplateTests.Post", """{ "objects": [ { "name": "Post", "tag": "Prop", "components": [ { "type": "LoaderTarget" } ] } ] }""");
        var scene = new Scene();

        // The left object gives no name and so keeps the template's "Post", without the "(Clone)"
        // that Instantiate adds. The right one overrides the name and brings a component of its
        // own.
        SceneFile.LoadText(scene, """
        { "objects": [
            { "id": "left", "template": "TemplateTests.Post", "position": [-1, 0, 0] },
            { "id": "right", "template": "TemplateTests.Post", "name": "Right Post", "position": [1, 0, 0],
              "components": [ { "type": "LoaderProbe", "Target": { "ref": "left" } } ] }
        ] }
        """, "posts.json");

        var left = scene.FindByName("Post")!;
        var right = scene.FindByName("Right Post")!;
        Assert.Equal("Prop", right.Tag);
        Assert.Equal(new Vector3(1, 0, 0), right.Transform.Position);
        // The ref names an object, and the loader resolves it to the component on that object
        // which fits Target.
        Assert.Same(left.GetComponent<LoaderTarget>(), right.GetComponent<LoaderProbe>()!.Target);
    }

    [Fact]
    public void ObjectsInsideAnInstanceAreReachedByPathFromItsId()
    {
        Register("TemplateTests.Gun", Turret);
        var scene = new Scene();

        SceneFile.LoadText(scene, """
        { "objects": [
            { "id": "gun", "template": "TemplateTests.Gun" },
            { "id": "hud", "components": [ { "type": "LoaderProbe", "Target": { "ref": "gun/Barrel" } } ] }
        ] }
        """, "range.json");

        // The path joins the instance's id in the scene file to the child's name, "Barrel". The
        // hud object has no name in the JSON and is found by its id.
        var barrel = scene.FindByName("Barrel")!;
        Assert.Same(barrel.GetComponent<LoaderTarget>(), scene.FindByName("hud")!.GetComponent<LoaderProbe>()!.Target);
        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadText(scene, """
            { "objects": [ { "id": "gun", "template": "TemplateTests.Gun" }, { "components": [ { "type": "LoaderProbe", "Other": { "ref": "gun/Stock" } } ] } ] }
            """, "range.json"));
        Assert.Contains("no object with id 'gun/Stock'", e.Reason);
    }

    /// <summary>
    /// Two roots, no root and a misspelled key are each rejected by Parse itself, before a scene is
    /// involved.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "id": "a" }, { "id": "b" } ] }""", "$.objects", "exactly one root object")]
    [InlineData("""{ "objects": [ ] }""", "$.objects", "exactly one root object")]
    [InlineData("""{ "object": [ ] }""", "$.object", "unknown key 'object'")]
    public void ABadTemplateFailsWhenRead(string json, string path, string reason)
    {
        var e = Assert.Throws<SceneFileException>(() => Template.Parse(json, "Broken", "Broken.json"));
        Assert.Equal(("Broken.json", path), (e.File, e.JsonPath));
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void ATemplateErrorNamesTheTemplateFileAndLeavesNothingBehind()
    {
        var template = Register("TemplateTests.Bad", """{ "objects": [ { "components": [ { "type": "LoaderProbe", "Mass": false } ] } ] }""");
        var scene = new Scene();

        var e = Assert.Throws<SceneFileException>(() => scene.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        // Destroyed objects leave a scene at the end of a frame, so one frame runs before the
        // scene is checked for leftovers.
        scene.Step(0.016f);

        Assert.Equal(("TemplateTests.Bad.json", "$.objects[0].components[0].Mass"), (e.File, e.JsonPath));
        Assert.Empty(scene.Objects);
    }

    [Fact]
    public void ATemplateThatContainsItselfFails()
    {
        // The second object nests the same template under the first, so expanding it without a
        // check would recurse without end.
        Register("TemplateTests.Loop", """{ "objects": [ { "id": "a" }, { "parent": "a", "template": "TemplateTests.Loop" } ] }""");
        var scene = new Scene();

        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadText(scene, """{ "objects": [ { "template": "TemplateTests.Loop" } ] }""", "loop.json"));

        Assert.Contains("contains itself", e.Reason);
    }

    [Fact]
    public void TemplatesAreFoundByNameInTheContentFolder()
    {
        using var folder = new TempContent();
        folder.Write("templates/Crate.json", """{ "objects": [ { "name": "Crate", "scale": [0.5, 0.5, 0.5] } ] }""");
        var scene = new Scene();

        var crate = Template.FromContent("Crate")!.Instantiate(scene);

        Assert.Equal(("Crate(Clone)", 0.5f), (crate.Name, crate.Transform.LocalScale.X));
        Assert.Null(Template.FromContent("Barrel"));
        // The file does exist at that path, so null here shows that a name with "../" is refused
        // rather than merely not found.
        Assert.Null(Template.FromContent("../templates/Crate"));
    }
}
