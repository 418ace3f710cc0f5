namespace Arvo.Platform.Graphs;

/// <summary>
/// A test a graph makes of the scene: a field compared with a constant ("==", "!=", "&lt;", "&lt;=", "&gt;",
/// "&gt;="; strings by equality only), or all, any or none of other conditions. Evaluating it allocates nothing.
/// </summary>
public sealed class GraphCondition
{
    public enum Combination { Compare, All, Any, Not }

    public Combination Kind { get; init; }

    public GraphMember? Member { get; init; }

    public string Operator { get; init; } = "==";

    public double Number { get; init; }

    public string? Text { get; init; }

    public GraphCondition[] Parts { get; init; } = [];

    /// <summary>True when the condition holds for the components a running graph found (<paramref name="bound"/> by slot).</summary>
    public bool Holds(Component?[] bound)
    {
        switch (Kind)
        {
            case Combination.All:
                foreach (var p in Parts)
                    if (!p.Holds(bound))
                        return false;
                return true;
            case Combination.Any:
                foreach (var p in Parts)
                    if (p.Holds(bound))
                        return true;
                return false;
            case Combination.Not:
                return !Parts[0].Holds(bound);
        }
        if (bound[Member!.Slot] is not { } c)
            return false;
        if (Text != null)
        {
            bool equal = string.Equals(Member.ReadReference(c) as string, Text, StringComparison.Ordinal);
            return Operator == "==" ? equal : !equal;
        }
        double value = Member.ReadNumber(c);
        return Operator switch
        {
            "==" => value == Number,
            "!=" => value != Number,
            "<" => value < Number,
            "<=" => value <= Number,
            ">" => value > Number,
            _ => value >= Number,
        };
    }
}
