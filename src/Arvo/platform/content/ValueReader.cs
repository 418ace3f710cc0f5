/*
 * Converts the JSON of a scene file into live field values by reflection. Fill matches property
 * names to an object's settable members and hands each value to Read, which picks a reader from
 * the declared type. Lists, arrays and binding arguments come back to Read for their items, and
 * inline data goes back through Fill, so nesting recurses. The path grows along the way, so an
 * error can name the spot that caused it. References are looked up in the scope as they are met,
 * so the objects and components they name must exist before fields are filled.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Arvo.Platform.Content;

/// <summary>
/// Turns a JSON value of a scene file into a value of a field's type: numbers, bools, strings, enums by name
/// (flags as a list of names), vectors, quaternions (Euler degrees or x, y, z, w), colours, layer masks, lists and
/// arrays, references to objects and components, event bindings, named assets, and any other data class or struct
/// (with a public parameterless constructor) inline as an object of its fields.
/// </summary>
internal sealed class ValueReader(IObjectScope scope)
{
    private static readonly HashSet<string> referenceKeys = ["ref", "component"];
    private static readonly HashSet<string> bindingKeys = ["target", "component", "method", "args"];

    private string File => scope.File;

    /// <summary>Fills the members of <paramref name="target"/> named by the JSON properties (all but <paramref name="skip"/>).</summary>
    public void Fill(object target, List<JsonProperty> properties, string path, string? skip = null)
    {
        var members = SettableMember.Of(target.GetType());
        foreach (var p in properties)
        {
            if (p.Name == skip)
                continue;
            var memberPath = Json.Child(path, p.Name);
            // A name that matches no settable member stops the load, so a misspelt field is
            // reported and not silently ignored.
            if (!members.TryGetValue(p.Name, out var member))
                throw Fail(memberPath, $"{target.GetType().Name} has no field '{p.Name}'");
            // Read would let null through for a reference type, so members that must not be null
            // are stopped here. Value types are left to Read, which takes null just for a nullable
            // one.
            if (p.Value.ValueKind == JsonValueKind.Null && !member.AcceptsNull && !member.Type.IsValueType)
                throw Fail(memberPath, $"{target.GetType().Name}.{p.Name} cannot be null; give a {TypeName(member.Type)}{(IsCollection(member.Type) ? " ([] for none)" : "")}");
            // An event the object already holds is passed on so that ReadEvent refills that same
            // instance. Other member types get null and are built afresh.
            var existing = IsEvent(member.Type) ? member.Get(target) : null;
            var value = Read(p.Value, member.Type, memberPath, existing);
            // The limit is checked here, before the member is set, because Read sees just the
            // value and its type and cannot tell that the number belongs to a collider or a
            // layout.
            if (IsGeometry(target) && !WithinWorld(value))
                throw BeyondWorld(memberPath, value);
            try
            {
                member.Set(target, value);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Reflection wraps what a property setter throws. Unwrapping it puts the setter's
                // own message next to the path in the scene file.
                throw Fail(memberPath, $"{target.GetType().Name}.{p.Name} refused the value: {e.InnerException.Message}", e.InnerException);
            }
        }
    }

    /// <summary>
    /// Converts one value by testing the type from the most specific case to the most general. The
    /// order matters: vectors, colours and masks are structs and List has a parameterless
    /// constructor, so the inline data test near the end would claim them if it ran earlier. The
    /// existing value is used for events alone.
    /// </summary>
    public object? Read(JsonElement e, Type type, string path, object? existing = null)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null is an answer for a reference type or a nullable value type; for a plain int or
            // struct it is an error.
            if (!type.IsValueType || underlying != null)
                return null;
            throw Fail(path, $"null is not a {TypeName(type)}");
        }
        // From here an int? is read just like an int, since null has been dealt with above.
        type = underlying ?? type;

        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(path, "a string", e);
        // Has to come before the primitive test, because bool is a primitive and ReadNumber would
        // demand a number.
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expected(path, "true or false", e);
        if (type.IsEnum)
            return ReadEnum(e, type, path);
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(e, type, path);
        if (type == typeof(Vector2))
        {
            var v = Floats(e, path, 2, 2, "[x, y]");
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
            return ReadVector3(e, path);
        if (type == typeof(Vector4))
        {
            var v = Floats(e, path, 4, 4, "[x, y, z, w]");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Quaternion))
            return ReadRotation(e, path);
        if (type == typeof(Color))
            return ReadColor(e, path);
        if (type == typeof(LayerMask))
            return ReadLayerMask(e, path);
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
            return ReadReference(e, type, path);
        if (EventArgumentTypes(type) is { } argumentTypes)
            return ReadEvent(e, type, argumentTypes, path, existing);
        if (type.IsArray && type.GetArrayRank() == 1)
            return ReadArray(e, type.GetElementType()!, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(e, type, path);
        // An asset type can be given in two ways: a string is the name of a stored asset, while
        // other JSON falls through to inline data if the type can be constructed.
        if (e.ValueKind == JsonValueKind.String && Assets.IsAssetType(type))
            return ReadAsset(e.GetString()!, type, path);
        if (IsDataType(type))
            return ReadData(e, type, path);
        // Reached by an asset type that cannot be built inline and was not given as a string, so
        // the message asks for a name.
        if (Assets.IsAssetType(type))
            throw Expected(path, $"the name of a {type.Name}", e);
        throw Fail(path, $"a {TypeName(type)} cannot be given in a scene file");
    }

    public Vector3 ReadVector3(JsonElement e, string path)
    {
        var v = Floats(e, path, 3, 3, "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A position, scale or size: a vector with every component within the world limit.</summary>
    public Vector3 ReadWorldVector3(JsonElement e, string path)
    {
        var v = ReadVector3(e, path);
        return Physics.PhysicsWorld.WithinWorld(v) ? v : throw BeyondWorld(path, v);
    }

    /// <summary>
    /// Components whose numbers become sizes and places in the world: a collider's shape, a rectangle's layout. One
    /// beyond the world limit cannot be simulated or laid out (it overflows to infinities on the way).
    /// </summary>
    private static bool IsGeometry(object target) => target is Physics.Collider or UI.RectTransform;

    /// <summary>
    /// Judges Vector3, Vector2 and float values, a Vector2 with its z taken as 0. Values of other
    /// types pass, as they carry no length this check knows how to read.
    /// </summary>
    private static bool WithinWorld(object? value) => value switch
    {
        Vector3 v => Physics.PhysicsWorld.WithinWorld(v),
        Vector2 v => Physics.PhysicsWorld.WithinWorld(new Vector3(v, 0f)),
        float f => MathF.Abs(f) <= Physics.PhysicsWorld.WorldLimit,
        _ => true,
    };

    private SceneFileException BeyondWorld(string path, object? value) =>
        Fail(path, $"{value} is beyond the world limit of {Physics.PhysicsWorld.WorldLimit:0e0} m on some axis");

    /// <summary>Euler degrees [x, y, z] or a quaternion [x, y, z, w].</summary>
    public Quaternion ReadRotation(JsonElement e, string path)
    {
        // The number of items decides the meaning: three are Euler degrees, four are quaternion
        // components.
        var v = Floats(e, path, 3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
        if (v.Length == 3)
            return MathX.FromEuler(v[0], v[1], v[2]);
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // Normalizing divides by the length, so a quaternion shorter than about 1e-6 has no usable
        // direction and is refused.
        if (q.LengthSquared() < 1e-12f)
            throw Fail(path, "a rotation quaternion cannot be zero");
        // Components can be finite while their squares are not: 1e20 squared is 1e40, above the
        // float maximum of about 3.4e38. Dividing by that infinite length would lose the rotation.
        if (!float.IsFinite(q.LengthSquared()))
            throw Fail(path, "a rotation quaternion this long overflows; give unit components or Euler degrees [x, y, z]");
        // Scene files may give any other length: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// Accepts a layer by name, looked up in the scope, where a negative answer means unknown, or
    /// by whole number from 0 to below LayerNames.Count. A fraction such as 2.5 fails TryGetInt32
    /// and ends in the error at the bottom.
    /// </summary>
    public int ReadLayer(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            int layer = scope.LayerOf(e.GetString()!);
            return layer >= 0 ? layer : throw Fail(path, $"unknown layer '{e.GetString()}'");
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int number) && number is >= 0 and < LayerNames.Count)
            return number;
        throw Expected(path, "a layer number 0..31 or a layer name", e);
    }

    /// <summary>
    /// Reads a number into the exact primitive type asked for, boxed. Floating types go through
    /// double and whole-number types through decimal, each with its own range check.
    /// </summary>
    private object ReadNumber(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw Expected(path, $"a number ({TypeName(type)})", e);
        var code = Type.GetTypeCode(type);
        if (code is TypeCode.Single or TypeCode.Double or TypeCode.Decimal)
        {
            // The float cast is tested separately because 1e39 is a finite double but turns into
            // infinity as a float.
            if (!e.TryGetDouble(out double d) || !double.IsFinite(d) || code == TypeCode.Single && !float.IsFinite((float)d))
                throw Fail(path, $"{e.GetRawText()} is out of range for a {TypeName(type)}");
            return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        // Decimal holds all long and ulong values exactly, which double does not above 2^53.
        // Comparing with the truncated value lets 3.0 through as 3 and refuses 3.5. Char is turned
        // away here since Convert cannot make one from a decimal.
        if (code is TypeCode.Char or TypeCode.Boolean || !e.TryGetDecimal(out var value) || decimal.Truncate(value) != value)
            throw Expected(path, $"a whole number ({TypeName(type)})", e);
        try
        {
            // Convert checks the range of the target type, so 300 for a byte throws
            // OverflowException and becomes an error with a path.
            return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Fail(path, $"{e.GetRawText()} is out of range for {TypeName(type)}");
        }
        catch (InvalidCastException)
        {
            // Catches primitives that Convert has no conversion to, such as nint.
            throw Fail(path, $"a {TypeName(type)} cannot be given in a scene file");
        }
    }

    private object ReadEnum(JsonElement e, Type type, string path)
    {
        // A single name works for any enum; a list of names is taken just for one marked as flags.
        bool flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        if (e.ValueKind == JsonValueKind.String)
            return EnumValue(e.GetString()!, type, path);
        if (flags && e.ValueKind == JsonValueKind.Array)
        {
            ulong bits = 0;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var itemPath = Json.Index(path, i++);
                if (item.ValueKind != JsonValueKind.String)
                    throw Expected(itemPath, $"a {type.Name} name", item);
                // Names are combined bit by bit, so flags worth 1 and 4 give 5 and a repeated name
                // changes nothing. An empty list leaves 0.
                bits |= Convert.ToUInt64(EnumValue(item.GetString()!, type, itemPath), CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(type, bits);
        }
        throw Expected(path, flags ? $"a {type.Name} name or a list of names" : $"a {type.Name} name", e);
    }

    private object EnumValue(string name, Type type, string path)
    {
        // The name must match a declared one exactly, including case. Enum.Parse on its own would
        // also accept numbers such as "3" and comma-separated lists, so it is called after the
        // match.
        foreach (var candidate in Enum.GetNames(type))
            if (candidate == name)
                return Enum.Parse(type, name);
        throw Fail(path, $"'{name}' is not a {type.Name}; expected one of: {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Reads an array of min to max numbers; the form text tells the user what was expected. Each
    /// item goes through ReadNumber, so the result holds finite floats and a bad item is reported
    /// under its own index.
    /// </summary>
    private float[] Floats(JsonElement e, string path, int min, int max, string form)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw Expected(path, form, e);
        if (e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw Fail(path, $"expected {form}, got an array of {Count(e.GetArrayLength())}");
        var values = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            values[i] = (float)ReadNumber(item, typeof(float), Json.Index(path, i));
            i++;
        }
        return values;
    }

    private static string Count(int n) => n == 1 ? "1 item" : $"{n} items";

    private Color ReadColor(JsonElement e, string path)
    {
        const string form = "a colour [r, g, b], [r, g, b, a] or \"#RRGGBB[AA]\"";
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // Length 7 is # with six hex digits and 9 is # with eight. AllowHexSpecifier permits
            // neither spaces nor a sign, so the rest of the text must be digits.
            if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hex))
            {
                // A six-digit colour is shifted up and given full alpha so that both lengths
                // unpack the same way: #FF8000 becomes FF8000FF, which gives 1, 0.502, 0 and alpha
                // 1.
                if (text.Length == 7)
                    hex = (hex << 8) | 0xFF;
                return new Color((hex >> 24) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            }
            throw Expected(path, form, e);
        }
        var v = Floats(e, path, 3, 4, form);
        // Array components are taken as they are, without clamping to 0..1; a missing alpha means
        // opaque.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private LayerMask ReadLayerMask(JsonElement e, string path)
    {
        // The mask may be written signed or unsigned: -1 and 4294967295 both give all 32 bits set.
        // The unchecked cast keeps the bit pattern.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long bits) && bits is >= int.MinValue and <= uint.MaxValue)
            return new LayerMask(unchecked((int)bits));
        if (e.ValueKind != JsonValueKind.Array)
            throw Expected(path, "a layer mask (a number or a list of layer names)", e);
        int mask = 0, i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var itemPath = Json.Index(path, i++);
            if (item.ValueKind != JsonValueKind.String)
                throw Expected(itemPath, "a layer name", item);
            // ReadLayer gives a layer's index, which becomes one bit: layer 3 adds 8. An empty
            // list leaves the mask at 0.
            mask |= 1 << ReadLayer(item, itemPath);
        }
        return new LayerMask(mask);
    }

    /// <summary>
    /// Resolves a reference to what the field can hold. A component named in the JSON must fit the
    /// field's type; with none named, the field gets the object itself or the component that
    /// GetComponent finds for its type.
    /// </summary>
    private object ReadReference(JsonElement e, Type type, string path)
    {
        var properties = Json.Properties(e, File, path, $"a reference to a {type.Name} {{\"ref\": \"id\"}}", referenceKeys);
        var id = Json.Get(properties, "ref") is { } idElement
            ? Json.String(idElement, File, Json.Child(path, "ref"))
            : throw Fail(path, "a reference needs \"ref\": the id of an object");
        var target = Target(id, Json.Get(properties, "component"), path, out var component);
        if (component != null)
            return type.IsInstanceOfType(component) ? component : throw Fail(path, $"{component.GetType().Name} is not a {type.Name}");
        if (type == typeof(SceneObject))
            return target;
        return target.GetComponent(type) ?? throw Fail(path, $"object '{id}' has no {type.Name}");
    }

    /// <summary>The object of this id and, when the JSON names a component type, that component on it.</summary>
    private SceneObject Target(string id, JsonElement? componentName, string path, out Component? component)
    {
        var target = scope.FindObject(id) ?? throw Fail(path, $"no object with id '{id}'");
        component = null;
        // Without a component name the out parameter stays null, which callers take to mean the
        // object itself.
        if (componentName is not { } name)
            return target;
        var namePath = Json.Child(path, "component");
        var typeName = Json.String(name, File, namePath);
        var type = ComponentTypes.Find(typeName, out var problem) ?? throw Fail(namePath, problem!);
        component = target.GetComponent(type) ?? throw Fail(path, $"object '{id}' has no {typeName}");
        return target;
    }

    /// <summary>
    /// Fills an event with the bindings listed in the JSON, using the instance the field already
    /// holds or else a new one. Order in the list is order in Calls.
    /// </summary>
    private object ReadEvent(JsonElement e, Type type, Type[] argumentTypes, string path, object? existing)
    {
        // Checked first because an abstract type cannot be instantiated below.
        if (type.IsAbstract)
            throw Fail(path, $"{type.Name} is abstract; declare the field as a concrete event type");
        var items = Json.Array(e, File, path, "a list of event bindings");
        var ev = existing ?? Activator.CreateInstance(type)!;
        // The event's type is known just at run time, so its public Calls field is fetched by
        // reflection.
        var calls = (List<PersistentCall>)type.GetField(nameof(EngineEvent.Calls))!.GetValue(ev)!;
        // The list in the scene file replaces bindings the event already had, so [] leaves it with
        // none.
        calls.Clear();
        int i = 0;
        foreach (var binding in items)
            calls.Add(ReadCall(binding, argumentTypes, Json.Index(path, i++)));
        return ev;
    }

    /// <summary>
    /// Turns one binding into a call on an object or component. The method is chosen now, by name
    /// and then by its parameters, so a binding that fits no method fails at load and not when the
    /// event is raised.
    /// </summary>
    private PersistentCall ReadCall(JsonElement e, Type[] argumentTypes, string path)
    {
        var properties = Json.Properties(e, File, path, "an event binding", bindingKeys);
        var id = Json.Get(properties, "target") is { } t ? Json.String(t, File, Json.Child(path, "target")) : throw Fail(path, "an event binding needs \"target\"");
        var methodName = Json.Get(properties, "method") is { } m ? Json.String(m, File, Json.Child(path, "method")) : throw Fail(path, "an event binding needs \"method\"");
        var sceneObject = Target(id, Json.Get(properties, "component"), path, out var component);
        object target = (object?)component ?? sceneObject;
        // Inherited public methods count too. Generic ones are left out, as nothing in the binding
        // could supply their type arguments.
        var methods = target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(x => x.Name == methodName && !x.IsGenericMethodDefinition).ToList();
        var methodPath = Json.Child(path, "method");
        if (methods.Count == 0)
            throw Fail(methodPath, $"{target.GetType().Name} has no public method '{methodName}'");

        if (Json.Get(properties, "args") is not { } args)
        {
            // Without "args", a void method whose parameter types equal the event's is preferred,
            // and null is stored in place of fixed arguments. Failing that, a parameterless method
            // is bound with an empty list. For an event that passes a float, SetVolume(float) gets
            // null and Reset() gets [].
            if (methods.Any(x => x.ReturnType == typeof(void) && ParameterTypes(x).SequenceEqual(argumentTypes)))
                return new PersistentCall(target, methodName, (object?[]?)null);
            if (methods.Any(x => x.GetParameters().Length == 0))
                return new PersistentCall(target, methodName, []);
            throw Fail(methodPath, $"{target.GetType().Name}.{methodName} does not take the event's arguments ({string.Join(", ", argumentTypes.Select(TypeName))}); give \"args\"");
        }

        var argsPath = Json.Child(path, "args");
        var values = Json.Array(args, File, argsPath, "a list of arguments").ToList();
        SceneFileException? firstProblem = null;
        // Overloads with the right number of parameters are tried in reflection order, and the
        // first whose arguments all convert wins. With args [5], an overload taking a string fails
        // and one taking an int is then used.
        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            if (parameters.Length != values.Count)
                continue;
            try
            {
                var converted = new object?[values.Count];
                for (int i = 0; i < values.Count; i++)
                    converted[i] = Read(values[i], parameters[i].ParameterType, Json.Index(argsPath, i));
                return new PersistentCall(target, methodName, converted);
            }
            catch (SceneFileException problem)
            {
                // A failed conversion just rules out this overload. The first problem is kept so
                // that, if none fits, the error points at the argument and not merely at the
                // method.
                firstProblem ??= problem;
            }
        }
        throw firstProblem ?? Fail(argsPath, $"{target.GetType().Name}.{methodName} does not take {values.Count} argument(s)");
    }

    private Array ReadArray(JsonElement e, Type elementType, string path)
    {
        var items = Json.Array(e, File, path, $"a list of {TypeName(elementType)}");
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        int i = 0;
        foreach (var item in items)
        {
            // A null item is stored as null when the element type allows it; the stricter null
            // rule in Fill covers members, not items.
            array.SetValue(Read(item, elementType, Json.Index(path, i)), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement e, Type listType, string path)
    {
        var elementType = listType.GetGenericArguments()[0];
        var items = Json.Array(e, File, path, $"a list of {TypeName(elementType)}");
        // The non-generic IList lets items be added although the element type is known just at run
        // time.
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        foreach (var item in items)
            list.Add(Read(item, elementType, Json.Index(path, i++)));
        return list;
    }

    private object ReadAsset(string name, Type type, string path)
    {
        object? asset;
        try
        {
            // Loading may touch storage. The failures listed below are reported with the field's
            // path and the asset's name; other exceptions pass through unchanged. A null result
            // means there is no asset of that name.
            asset = Assets.Find(type, name);
        }
        catch (Exception problem) when (problem is IOException or InvalidDataException or SceneFileException or UnauthorizedAccessException)
        {
            throw Fail(path, $"{type.Name} '{name}' could not be loaded: {problem.Message}", problem);
        }
        return asset ?? throw Fail(path, $"no {type.Name} named '{name}'");
    }

    private object ReadData(JsonElement e, Type type, string path)
    {
        var properties = Json.Properties(e, File, path, $"a {type.Name}");
        // Members the JSON leaves out keep what the constructor gave them. A struct is boxed here,
        // so Fill writes into this one box and the caller receives the filled copy.
        var instance = Activator.CreateInstance(type)!;
        Fill(instance, properties, path);
        return instance;
    }

    /// <summary>Plain data given inline as a JSON object of its fields: a struct, or a class with a public parameterless constructor.</summary>
    private static bool IsDataType(Type type) =>
        !type.IsAbstract && !type.IsPrimitive && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null);

    /// <summary>
    /// Used by Fill to suggest [] when null is given for a list or array.
    /// </summary>
    private static bool IsCollection(Type type) => type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsEvent(Type type) => EventArgumentTypes(type) != null;

    /// <summary>For an event type, the argument types its listeners receive (from its delegate type); else null.</summary>
    private static Type[]? EventArgumentTypes(Type type)
    {
        // Concrete events may sit several levels below EngineEventBase, so the base types are
        // searched. The parameters of the delegate's Invoke are the event's arguments:
        // Action<float> gives one float, and Action gives an empty array, which still counts as an
        // event because it is not null.
        for (var t = type; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EngineEventBase<>))
                return ParameterTypes(t.GetGenericArguments()[0].GetMethod("Invoke")!).ToArray();
        return null;
    }

    private static IEnumerable<Type> ParameterTypes(MethodInfo method) => method.GetParameters().Select(p => p.ParameterType);

    private SceneFileException Expected(string path, string what, JsonElement got) => Fail(path, $"expected {what}, got {Json.Kind(got)}");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and ?:
    /// expressions.
    /// </summary>
    private SceneFileException Fail(string path, string reason, Exception? inner = null) => new(File, path, reason, inner);

    /// <summary>
    /// Names a type for error messages as it is written in C#. Generic names are cut at the
    /// backtick and their arguments named in turn, so List`1 of Single reads List&lt;float&gt;.
    /// </summary>
    public static string TypeName(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Single => "float",
        TypeCode.Double => "double",
        TypeCode.Int32 => "int",
        TypeCode.Int64 => "long",
        TypeCode.Boolean => "bool",
        TypeCode.String => "string",
        _ when type.IsGenericType => $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>",
        _ => type.Name,
    };
}
