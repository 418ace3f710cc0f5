using Arvo.Platform.Content;
using Arvo.Soak;

// Soaks, fuzzing, repeated loads and damaged preferences, for the figures a robustness review asks for.
//   dotnet run -c Release --project tools/Arvo.Soak -- soak [--scene NAME] [--frames N] [--seed S]
//   dotnet run -c Release --project tools/Arvo.Soak -- fuzz [--count N] [--seed S]
//   dotnet run -c Release --project tools/Arvo.Soak -- loads [--scene NAME] [--count N]
//   dotnet run -c Release --project tools/Arvo.Soak -- prefs
//   dotnet run -c Release --project tools/Arvo.Soak -- depth
//   dotnet run -c Release --project tools/Arvo.Soak -- alloc [--types CYCLES]   (with --types: which types allocate)
var command = args.Length > 0 ? args[0] : "help";
string Option(string name, string fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}
int Number(string name, int fallback) => int.TryParse(Option(name, ""), out int n) ? n : fallback;
IEnumerable<string> Scenes() => Option("--scene", "all") is var s && s == "all" ? SceneFile.ListScenes() : [s];

switch (command)
{
    case "soak":
        foreach (var scene in Scenes())
            Console.WriteLine(SoakRun.Run(scene, Number("--frames", 100_000), Number("--seed", 1)));
        return 0;
    case "fuzz":
        var counts = new Dictionary<FuzzOutcome, int>();
        int count = Number("--count", 10_000);
        var examples = new Dictionary<FuzzOutcome, List<string>>();
        var random = new Random(Number("--seed", 1));
        for (int i = 0; i < count; i++)
        {
            var mutation = SceneFuzz.Draw(random);
            var outcome = SceneFuzz.Try(mutation, out var detail, out _);
            counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
            if (outcome != FuzzOutcome.Loaded)
            {
                var list = examples.TryGetValue(outcome, out var l) ? l : examples[outcome] = new List<string>();
                if (list.Count < (outcome == FuzzOutcome.Rejected ? 3 : 15))
                    list.Add($"{mutation} -> {detail}");
            }
        }
        Console.WriteLine($"{count} mutated files: " + string.Join(", ", Enum.GetValues<FuzzOutcome>().Select(o => $"{o} {counts.GetValueOrDefault(o)}")));
        foreach (var (outcome, list) in examples)
            foreach (var line in list)
                Console.WriteLine($"  {outcome}: {line}");
        return 0;
    case "loads":
        foreach (var scene in Scenes())
            Console.WriteLine(LoadCycle.Run(scene, Number("--count", 1000)));
        return 0;
    case "alloc":
        foreach (var name in InputScenarios.Names)
        {
            var play = new InputScenarios();
            Console.WriteLine($"{name}: {play.BytesPerFrame(name):0.0} bytes/frame");
            if (Number("--types", 0) is > 0 and var cycles)
            {
                using var sampler = new AllocationSampler();
                sampler.Start();
                for (int i = 0; i < cycles; i++)
                    play.Run(name);
                foreach (var (type, samples) in sampler.Stop().Take(12))
                    Console.WriteLine($"  {samples,5} samples  {type}");
            }
        }
        return 0;
    case "depth":
        foreach (var objects in new[] { 2000, 4000, 8000, 16000, 64000 })
            Console.WriteLine($"{objects} objects: flat {DepthLoad.Seconds(objects, nested: false):0.000} s, one chain {DepthLoad.Seconds(objects, nested: true):0.000} s");
        Console.WriteLine($"1000 overlapping static boxes: {DepthLoad.OverlappingStatics(1000):0.000} ms/frame");
        return 0;
    case "prefs":
        foreach (var c in PreferenceCases.Run())
            Console.WriteLine(c);
        return 0;
    default:
        Console.WriteLine("usage: Arvo.Soak soak [--scene NAME|all] [--frames N] [--seed S] | fuzz [--count N] [--seed S] | loads [--scene NAME|all] [--count N] | prefs | alloc [--types CYCLES] | depth");
        return command == "help" ? 0 : 2;
}
