using System.Linq.Expressions;
using System.Reflection;
using Arvo.Platform.Content;

namespace Arvo.Platform.Graphs;

/// <summary>
/// A field, operation or event of a component that a graph node names: the target (an object among the graph's
/// targets, or "self"), the component type and the member, checked against the type when the graph loads.
/// Fields are found as scene files find them; a field a condition reads gets a compiled getter, so reading it
/// each frame allocates nothing.
/// </summary>
public sealed class GraphMember
{
    private Func<Component, double>? number;
    private Func<Component, object?>? reference;

    private GraphMember(string target, Type component, string name)
    {
        Target = target;
        Component = component;
        Name = name;
    }

    /// <summary>Where a running graph keeps the component this member was found on.</summary>
    public int Slot { get; internal set; }

    /// <summary>The name of an object among the graph's targets, or "self" for the graph's own object.</summary>
    public string Target { get; }

    public Type Component { get; }

    public string Name { get; }

    /// <summary>The field's type (for a field).</summary>
    public Type? FieldType { get; private set; }

    internal SettableMember? Field { get; private set; }

    public MethodInfo? Method { get; private set; }

    /// <summary>The arguments of a call, converted to the operation's parameter types when the graph loaded.</summary>
    public object?[] Arguments { get; private set; } = [];

    /// <summary>Whether the field reads as a number (numbers, bools as 0 or 1, enums by value) rather than a reference.</summary>
    public bool IsNumeric => number != null;

    /// <summary>
    /// A field as scene files fill it; with <paramref name="readOnly"/> (conditions and watches) also any other
    /// public field or readable property, such as a grabbable's BeingHeld.
    /// </summary>
    internal static GraphMember ForField(string target, Type component, string name, out string? problem, bool readOnly = false)
    {
        var member = new GraphMember(target, component, name);
        problem = null;
        if (SettableMember.Of(component).TryGetValue(name, out var field))
        {
            member.Field = field;
            member.FieldType = field.Type;
        }
        else if (readOnly && Readable(component, name) is { } type)
            member.FieldType = type;
        else
        {
            problem = $"{component.Name} has no field '{name}'";
            return member;
        }
        member.CompileGetter();
        return member;
    }

    private static Type? Readable(Type component, string name) =>
        component.GetField(name, BindingFlags.Public | BindingFlags.Instance)?.FieldType
        ?? (component.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { GetMethod.IsPublic: true } p && p.GetIndexParameters().Length == 0 ? p.PropertyType : null);

    /// <summary>Only the component itself (a node that uses the component, not one of its members).</summary>
    internal static GraphMember ForComponent(string target, Type component) => new(target, component, "");

    internal static GraphMember ForMethod(string target, Type component, string name, int argumentCount, out string? problem)
    {
        var member = new GraphMember(target, component, name);
        problem = null;
        foreach (var m in component.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name == name && m.GetParameters().Length == argumentCount)
            {
                member.Method = m;
                return member;
            }
        }
        problem = $"{component.Name} has no public operation '{name}' taking {argumentCount} argument{(argumentCount == 1 ? "" : "s")}";
        return member;
    }

    internal void SetArguments(object?[] arguments) => Arguments = arguments;

    private void CompileGetter()
    {
        var instance = Expression.Parameter(typeof(Component), "c");
        var typed = Expression.Convert(instance, Component);
        var memberInfo = (MemberInfo?)Component.GetField(Name, BindingFlags.Public | BindingFlags.Instance)
            ?? Component.GetProperty(Name, BindingFlags.Public | BindingFlags.Instance)!;
        var access = Expression.MakeMemberAccess(typed, memberInfo);
        var type = FieldType!;
        if (type == typeof(bool))
            number = Expression.Lambda<Func<Component, double>>(Expression.Condition(access, Expression.Constant(1.0), Expression.Constant(0.0)), instance).Compile();
        else if (type.IsEnum || (type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr)))
        {
            Expression value = type.IsEnum ? Expression.Convert(access, Enum.GetUnderlyingType(type)) : access;
            number = Expression.Lambda<Func<Component, double>>(Expression.Convert(value, typeof(double)), instance).Compile();
        }
        else if (!type.IsValueType)
            reference = Expression.Lambda<Func<Component, object?>>(Expression.Convert(access, typeof(object)), instance).Compile();
    }

    /// <summary>The field's value as a number, or NaN when it does not read as one.</summary>
    public double ReadNumber(Component c) => number != null ? number(c) : double.NaN;

    /// <summary>The field's value when it is a reference (a string, an object); for other fields, the boxed value.</summary>
    public object? ReadReference(Component c) => reference != null ? reference(c) : Field?.Get(c);

    public void Write(Component c, object? value) => Field!.Set(c, value);

    public override string ToString() => $"{Target}.{Component.Name}.{Name}";
}
