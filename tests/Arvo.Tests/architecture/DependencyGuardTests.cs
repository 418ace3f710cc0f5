using Arvo.Platform;

namespace Arvo.Tests.Architecture;

public class DependencyGuardTests
{
    [Fact]
    public void Dump()
    {
        var deps = new TypeDependencies(typeof(Scene).Assembly.Location);
        var lines = new List<string>();
        foreach (var (type, refs) in deps.References)
        {
            deps.SourceFiles.TryGetValue(type, out var file);
            string from = Folder(file);
            foreach (var r in refs)
            {
                deps.SourceFiles.TryGetValue(r, out var rf);
                string to = Folder(rf);
                if (from != to) lines.Add($"{from} -> {to}: {type} -> {r}");
            }
        }
        foreach (var (t, _) in deps.References) if (!deps.SourceFiles.ContainsKey(t)) lines.Add("UNPLACED " + t);
        File.WriteAllLines("/tmp/edges.txt", lines.OrderBy(l => l));
    }

    private static string Folder(string? file)
    {
        if (file == null) return "?";
        file = file.Replace('\\', '/');
        int i = file.LastIndexOf("/src/Arvo/", StringComparison.Ordinal);
        var rest = file[(i + "/src/Arvo/".Length)..];
        return rest.Split('/')[0];
    }
}
