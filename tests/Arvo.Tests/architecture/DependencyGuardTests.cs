using Arvo.Platform;

namespace Arvo.Tests.Architecture;

/// <summary>
/// Keeps the library's dependencies pointing one way, as docs/architecture.md draws them (change both together): the platform knows no
/// feature, and a feature folder uses another only along an allowed edge. Read from the built library's metadata
/// and its PDB's source paths, so a reference counts wherever it hides (a field, a local, a cast, a lambda).
/// </summary>
public class DependencyGuardTests
{
    /// <summary>
    /// Feature folder → the feature folders it may use. Grab and player are the one pair that know each other (a
    /// held object locks to the hand around the rig's moves; the rig asks what the hands hold). Grab sees only the
    /// pose data of hands, so hands may use grab without a cycle.
    /// </summary>
    private static readonly Dictionary<string, string[]> AllowedEdges = new()
    {
        ["input"] = [],
        ["tools"] = ["input"],
        ["ui"] = ["input", "tools"],
        ["grab"] = ["input", "tools", "player", "hands"],
        ["player"] = ["input", "tools", "grab"],
        ["hands"] = ["input", "tools", "grab", "player"],
        ["controls"] = ["input", "tools", "grab", "player", "hands", "ui"],
        ["weapons"] = ["input", "tools", "grab", "player", "hands", "ui", "controls"],
        ["experience"] = ["input", "tools", "grab", "player", "hands", "ui", "controls"],
    };

    /// <summary>The hands types grab may use: pose data, not the hand's behaviour.</summary>
    private static readonly HashSet<string> HandsTypesGrabMayUse =
        ["Arvo.HandPose", "Arvo.HandPoseId", "Arvo.HandPoseType", "Arvo.HandPoseDefinition", "Arvo.FingerJoint"];

    private static readonly Lazy<LibraryMap> Library = new(() => new LibraryMap(typeof(Scene).Assembly.Location));

    [Fact]
    public void Every_type_lies_in_a_known_folder_with_the_namespace_of_its_side()
    {
        var problems = new List<string>();
        foreach (var type in Library.Value.Types)
        {
            string? folder = Library.Value.FolderOf(type);
            if (folder == null)
            {
                problems.Add($"{type}: no source file known");
                continue;
            }
            bool platformNamespace = Library.Value.IsPlatformNamespace(type);
            if (folder == "platform" != platformNamespace)
                problems.Add($"{type}: in {folder}/ but namespace {Library.Value.Deps.Namespaces[type]}");
            else if (folder != "platform" && !AllowedEdges.ContainsKey(folder))
                problems.Add($"{type}: in {folder}/, a folder the dependency rules do not name");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void No_platform_type_refers_to_a_feature_type()
    {
        var offences = Library.Value.Edges(from => from == "platform", (_, to, _) => to != "platform");
        Assert.True(offences.Count == 0, "The platform must not know features:\n" + string.Join("\n", offences));
    }

    [Fact]
    public void Feature_folders_use_each_other_only_along_the_allowed_edges()
    {
        var offences = Library.Value.Edges(from => from != "platform", (from, to, target) =>
            to != "platform" && to != from && AllowedEdges.ContainsKey(from) &&
            (!AllowedEdges[from].Contains(to) || from == "grab" && to == "hands" && !HandsTypesGrabMayUse.Contains(target)));
        Assert.True(offences.Count == 0, "Feature edges outside the allowed list:\n" + string.Join("\n", offences));
    }

    /// <summary>The library's own types by folder (the first folder under src/Arvo/ of each type's source file).</summary>
    private sealed class LibraryMap(string assemblyPath)
    {
        public readonly TypeDependencies Deps = new(assemblyPath);

        /// <summary>Types written in source; compiler-made top-level helpers (named with angle brackets) are left out.</summary>
        public IEnumerable<string> Types => Deps.References.Keys.Where(t => !t.StartsWith('<'));

        public bool IsPlatformNamespace(string type) =>
            Deps.Namespaces[type] is var ns && (ns == "Arvo.Platform" || ns.StartsWith("Arvo.Platform.", StringComparison.Ordinal));

        public string? FolderOf(string type)
        {
            if (!Deps.SourceFiles.TryGetValue(type, out var file))
                return null;
            file = file.Replace('\\', '/');
            const string root = "/src/Arvo/";
            int at = file.LastIndexOf(root, StringComparison.Ordinal);
            if (at < 0)
                return null;
            string rest = file[(at + root.Length)..];
            int slash = rest.IndexOf('/');
            return slash < 0 ? "" : rest[..slash];
        }

        /// <summary>"from type (folder) → target type (folder)" for each reference the filter picks.</summary>
        public List<string> Edges(Func<string, bool> fromFolder, Func<string, string, string, bool> offends)
        {
            var found = new List<string>();
            foreach (var type in Types)
            {
                if (FolderOf(type) is not { } from || !fromFolder(from))
                    continue;
                foreach (var target in Deps.References[type])
                    if (!target.StartsWith('<') && FolderOf(target) is { } to && offends(from, to, target))
                        found.Add($"{type} ({from}) -> {target} ({to})");
            }
            found.Sort(StringComparer.Ordinal);
            return found;
        }
    }
}
