/*
 * Feeds broken scene files to the loader and checks that each is refused with the file name, the
 * JSON path of the fault and a readable reason. BadFiles is a table of JSON text, exact path and
 * part of the reason, and the single theory runs once per row against a new scene. Rows about
 * component fields get their JSON from Probe, which wraps the faulty field in an otherwise valid
 * file; rows about objects, layers and settings spell out the whole file. To cover a new kind of
 * error, add a row.
 */
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Tests.Platform.Content;

/// <summary>
/// The paths and messages are part of what is tested, so rewording an error in the loader, or
/// renaming a field or type of the loader components, means updating the matching rows here.
/// </summary>
public class SceneFileErrorTests
{
    /// <summary>
    /// Calling the empty Ensure runs the static constructor of LoaderComponents, which registers
    /// the component types and the LoaderRock asset. Without it, rows that name LoaderProbe would
    /// fail as unknown types instead of with the expected reason. The runtime runs that constructor
    /// once, so repeating the call for each case costs nothing.
    /// </summary>
    public SceneFileErrorTests() => LoaderComponents.Ensure();

    /// <summary>
    /// A valid object with id "t" for references and event bindings to point at. It carries a
    /// LoaderTarget and no LoaderProbe, which is what the row asking for a LoaderProbe on 't'
    /// relies on.
    /// </summary>
    private const string Target = """{ "id": "t", "components": [ { "type": "LoaderTarget" } ] }""";

    /// <summary>
    /// The target comes first and the probe second, so the faults in the probe's fields have paths
    /// starting with $.objects[1].components[0]. For example, Probe("\"Small\": 256") must fail at
    /// $.objects[1].components[0].Small. With the $$ prefix, double braces insert a value and
    /// single braces stay literal JSON. The argument is the inside of an object, one or more "key":
    /// value pairs without outer braces, and it may refer to the ids "t" and "p".
    /// </summary>
    private static string Probe(string fields) => $$"""{ "objects": [ {{Target}}, { "id": "p", "components": [ { "type": "LoaderProbe", {{fields}} } ] } ] }""";

    /// <summary>
    /// Columns are the JSON, the exact path and a fragment of the reason. Several values sit just
    /// past a limit: 256 for a byte, layer 32 where 31 is the highest. 1e39 exceeds the float
    /// maximum of about 3.4e38, while 3e38 fits a float and must be caught by the world limit
    /// instead. Four rotation parts of 1e19 are finite, but their squares sum to 4e38, which
    /// overflows. In the parent cycle the blame falls on the second object, whose link closes the
    /// loop. Numeric keys appear in brackets, as in $.layers['40'].
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { """{ "objects": [ { "id": "a", } """, "$", "invalid JSON at line 1" },
        { """{ "objects": [ { "components": [ { "type": "NoSuchThing" } ] } ] }""", "$.objects[0].components[0].type", "unknown component type 'NoSuchThing'" },
        { """{ "objects": [ { "components": [ { "type": "LoaderTwin" } ] } ] }""", "$.objects[0].components[0].type", "component type 'LoaderTwin' is ambiguous; give the full name: Arvo.Tests.Platform.Content.FirstTwin+LoaderTwin, " },
        { """{ "objects": [ { "components": [ { "Mass": 1 } ] } ] }""", "$.objects[0].components[0]", "a component needs \"type\"" },
        { Probe("\"Weight\": 1"), "$.objects[1].components[0].Weight", "LoaderProbe has no field 'Weight'" },
        { Probe("\"ReadOnlyCount\": 1"), "$.objects[1].components[0].ReadOnlyCount", "LoaderProbe has no field 'ReadOnlyCount'" },
        { Probe("\"Mass\": \"heavy\""), "$.objects[1].components[0].Mass", "expected a number (float), got the string \"heavy\"" },
        { Probe("\"Count\": 1.5"), "$.objects[1].components[0].Count", "expected a whole number (int)" },
        { Probe("\"Small\": 256"), "$.objects[1].components[0].Small", "out of range for Byte" },
        { Probe("\"Flag\": 1"), "$.objects[1].components[0].Flag", "expected true or false" },
        { Probe("\"Mode\": \"Fly\""), "$.objects[1].components[0].Mode", "'Fly' is not a LoaderMode" },
        { Probe("\"Flags\": [\"Red\", \"Pink\"]"), "$.objects[1].components[0].Flags[1]", "'Pink' is not a LoaderFlags" },
        { Probe("\"Offset\": [1, 2]"), "$.objects[1].components[0].Offset", "expected [x, y, z], got an array of 2 items" },
        { Probe("\"Offset\": [1, \"a\", 3]"), "$.objects[1].components[0].Offset[1]", "expected a number (float)" },
        { Probe("\"Tint\": \"red\""), "$.objects[1].components[0].Tint", "expected a colour" },
        { Probe("\"Mask\": [\"Nowhere\"]"), "$.objects[1].components[0].Mask[0]", "unknown layer 'Nowhere'" },
        { Probe("\"Numbers\": [1, true]"), "$.objects[1].components[0].Numbers[1]", "expected a number (int)" },
        { Probe("\"Settings\": { \"Speed\": 1, \"Pace\": 2 }"), "$.objects[1].components[0].Settings.Pace", "LoaderSettings has no field 'Pace'" },
        { Probe("\"Target\": { \"ref\": \"ghost\" }"), "$.objects[1].components[0].Target", "no object with id 'ghost'" },
        { Probe("\"Target\": { \"ref\": \"p\" }"), "$.objects[1].components[0].Target", "object 'p' has no LoaderTarget" },
        { Probe("\"Target\": \"t\""), "$.objects[1].components[0].Target", "expected a reference to a LoaderTarget" },
        { Probe("\"AnyComponent\": { \"ref\": \"t\", \"component\": \"LoaderProbe\" }"), "$.objects[1].components[0].AnyComponent", "object 't' has no LoaderProbe" },
        { Probe("\"Rock\": \"Pebble\""), "$.objects[1].components[0].Rock", "no LoaderAsset named 'Pebble'" },
        { Probe("\"OnFire\": [ { \"target\": \"ghost\", \"method\": \"Ping\" } ]"), "$.objects[1].components[0].OnFire[0]", "no object with id 'ghost'" },
        { Probe("\"OnFire\": [ { \"target\": \"t\", \"component\": \"LoaderTarget\", \"method\": \"Pong\" } ]"), "$.objects[1].components[0].OnFire[0].method", "LoaderTarget has no public method 'Pong'" },
        { Probe("\"OnFire\": [ { \"target\": \"t\", \"component\": \"LoaderTarget\", \"method\": \"Say\", \"args\": [\"hi\"] } ]"), "$.objects[1].components[0].OnFire[0].args", "does not take 1 argument(s)" },
        { Probe("\"OnFire\": [ { \"target\": \"t\", \"component\": \"LoaderTarget\", \"method\": \"Say\", \"args\": [\"hi\", \"twice\"] } ]"), "$.objects[1].components[0].OnFire[0].args[1]", "expected a number (int)" },
        { Probe("\"OnFire\": [ { \"target\": \"t\", \"component\": \"LoaderTarget\", \"method\": \"Value\" } ]"), "$.objects[1].components[0].OnFire[0].method", "does not take the event's arguments" },
        { Probe("\"OnFire\": [ { \"target\": \"t\", \"method\": \"Ping\", \"arg\": 1 } ]"), "$.objects[1].components[0].OnFire[0].arg", "unknown key 'arg'" },
        { """{ "objects": [ { "id": "a" }, { "id": "a" } ] }""", "$.objects[1].id", "duplicate id 'a'" },
        { """{ "objects": [ { "id": "a", "parent": "nowhere" } ] }""", "$.objects[0].parent", "no object with id 'nowhere'" },
        { """{ "objects": [ { "id": "a", "parent": "b" }, { "id": "b", "parent": "a" } ] }""", "$.objects[1].parent", "would make a cycle" },
        { """{ "objects": [ { "id": "a", "layer": "Water" } ] }""", "$.objects[0].layer", "unknown layer 'Water'" },
        { """{ "objects": [ { "id": "a", "layer": 32 } ] }""", "$.objects[0].layer", "expected a layer number 0..31" },
        { """{ "objects": [ { "id": "a", "colour": "red" } ] }""", "$.objects[0].colour", "unknown key 'colour' in an object" },
        { """{ "objects": [ { "id": "a", "position": [0, 0, "up"] } ] }""", "$.objects[0].position[2]", "expected a number (float)" },
        { """{ "objects": [ { "components": [ { "type": "Transform" } ] } ] }""", "$.objects[0].components[0].type", "every object has its Transform" },
        { """{ "objects": [ { "template": "NoSuchTemplate" } ] }""", "$.objects[0].template", "no template named 'NoSuchTemplate'" },
        { """{ "objects": [ { "id": "a", "id": "b" } ] }""", "$.objects[0].id", "duplicate key 'id'" },
        { """{ "objects": {} }""", "$.objects", "expected a list of objects" },
        { """{ "scenery": [] }""", "$.scenery", "unknown key 'scenery'" },
        { """{ "layers": { "40": "Far" } }""", "$.layers['40']", "'40' is not a layer number 0..31" },
        { """{ "layers": { "0": "Ground" } }""", "$.layers['0']", "layer 0 is already named 'Default'" },
        { """{ "layers": { "8": "Default" } }""", "$.layers['8']", "the name 'Default' is already layer 0" },
        { """{ "settings": { "fixedDeltaTime": 0 } }""", "$.settings.fixedDeltaTime", "must be more than 0" },
        { """{ "settings": { "gravity": "down" } }""", "$.settings.gravity", "expected [x, y, z]" },
        { """{ "settings": { "fog": { "Mode": "Thick" } } }""", "$.settings.fog.Mode", "'Thick' is not a FogMode" },
        { """{ "settings": { "wind": 1 } }""", "$.settings.wind", "unknown key 'wind'" },
        { Probe("\"Numbers\": null"), "$.objects[1].components[0].Numbers", "LoaderProbe.Numbers cannot be null; give a List<int> ([] for none)" },
        { Probe("\"Label\": null"), "$.objects[1].components[0].Label", "LoaderProbe.Label cannot be null; give a string" },
        // Values that read as numbers but cannot make a sound scene.
        { """{ "objects": [ { "id": "a", "position": [0, 1e39, 0] } ] }""", "$.objects[0].position[1]", "1e39 is out of range for a float" },
        { """{ "objects": [ { "id": "a", "position": [2e6, 0, 0] } ] }""", "$.objects[0].position", "<2000000, 0, 0> is beyond the world limit of 1e6 m on some axis" },
        { """{ "objects": [ { "id": "a", "scale": [1, 1e16, 1] } ] }""", "$.objects[0].scale", "is beyond the world limit of 1e6 m" },
        { """{ "objects": [ { "id": "a", "rotation": [1e19, 1e19, 1e19, 1e19] } ] }""", "$.objects[0].rotation", "a rotation quaternion this long overflows" },
        { """{ "objects": [ { "id": "a", "rotation": [0, 0, 0, 0] } ] }""", "$.objects[0].rotation", "a rotation quaternion cannot be zero" },
        { """{ "objects": [ { "id": "a", "rotation": [0, 0] } ] }""", "$.objects[0].rotation", "got an array of 2 items" },
        { """{ "objects": [ { "components": [ { "type": "BoxCollider", "Size": [1, 1e16, 1] } ] } ] }""", "$.objects[0].components[0].Size", "is beyond the world limit" },
        { """{ "objects": [ { "components": [ { "type": "SphereCollider", "Radius": 3e7 } ] } ] }""", "$.objects[0].components[0].Radius", "30000000 is beyond the world limit" },
        { """{ "objects": [ { "components": [ { "type": "RectTransform", "AnchorMin": [0, 3e38] } ] } ] }""", "$.objects[0].components[0].AnchorMin", "is beyond the world limit" },
    };

    /// <summary>
    /// The table holds plain strings, so building it needs no registered component types; those
    /// matter once the load below runs, after the constructor.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileFailsWithFilePathAndReason(string json, string path, string reason)
    {
        // A new scene per row keeps layer names and objects from one case out of the next; the
        // rows on layer 0 count on its built-in name 'Default'.
        var scene = new Scene();

        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadText(scene, json, "bad.json"));

        Assert.Equal("bad.json", e.File);
        // The path must match in full, so an error reported on a parent element fails the test.
        // The reason is matched as a fragment, which lets a row leave out changing parts such as
        // the rest of a list of type names.
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(reason, e.Reason);
        // Fixes the layout of the message as file, path, then reason, for example "bad.json:
        // $.scenery: " followed by the reason.
        Assert.StartsWith($"bad.json: {path}: ", e.Message);
    }
}
