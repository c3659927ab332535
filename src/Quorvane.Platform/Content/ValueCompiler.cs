/*
 * Compiles JSON values into ValuePlan trees, which build the field values later, as often as
 * needed. Compile picks a reader by target type; arrays, lists, dictionaries and records call it
 * again for their parts, and records go through CompileMembers. A failure is first reported to the
 * shared problem list and then signalled by null, false or -1, so callers pass it up without
 * reporting again while sibling values are still checked. Scope, Lines and ObjectNode are settable
 * state read during compilation, to resolve references and locate problems, so they must describe
 * the current entry before its values are compiled.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Quorvane.Platform.Content;

/// <summary>Object paths of the document being compiled, for references to its objects and components.</summary>
internal interface IDocumentScope
{
    /// <summary>The object at an object path ("." or "Rig/Hips" in a template, "Hero/Rig" in a scene), or -1 with a reason.</summary>
    int ResolveObject(string path, out string? error);
    /// <summary>The index of the first component of the type on the object, or -1.</summary>
    int FindComponent(int node, Type type);
    string NodeName(int node);
    /// <summary>The object's path by names ("Level9 › Platform 2/Encounter").</summary>
    string ObjectPathOf(int node);
}

/// <summary>
/// Turns a JSON value into a <see cref="ValuePlan"/> for a field of a given type, checking it fully:
/// every mismatch becomes a problem at its JSON path, and compilation goes on to find the rest.
/// </summary>
internal sealed class ValueCompiler
{
    readonly string file;
    readonly ContentProblemList problems;
    /// <summary>
    /// Used only to look up the kind named by a record's "type" key.
    /// </summary>
    readonly ContentTypes types;
    /// <summary>
    /// Not called during compilation: it is handed to each AssetReference, which resolves its asset
    /// when a value is first made.
    /// </summary>
    readonly IAssetResolver assets;

    public ValueCompiler(string file, ContentProblemList problems, ContentTypes types, IAssetResolver assets)
    {
        this.file = file;
        this.problems = problems;
        this.types = types;
        this.assets = assets;
    }

    /// <summary>The document's objects; null for a data asset, which has none.</summary>
    public IDocumentScope? Scope { get; set; }

    public string File => file;
    public ContentProblemList Problems => problems;

    /// <summary>The lines of the file being compiled.</summary>
    public JsonLineIndex Lines { get; set; } = JsonLineIndex.Empty;

    /// <summary>The object of <see cref="Scope"/> whose entry is being compiled, or -1: its problems name it.</summary>
    public int ObjectNode { get; set; } = -1;

    /// <summary>The place a value at the path was written, with the object being compiled.</summary>
    public ProblemSite Site(string jsonPath) =>
        new(file, jsonPath, Lines.LineOf(jsonPath), Scope != null && ObjectNode >= 0 ? Scope.ObjectPathOf(ObjectNode) : null);

    /// <summary>
    /// Reporting does not stop anything, so the caller must still signal the failure through its
    /// own return value.
    /// </summary>
    public void Problem(string jsonPath, string message) => problems.Report(Site(jsonPath).Problem(message));

    /// <summary>Sets the authored members named by the keys of <paramref name="obj"/> on a type; <paramref name="skip"/> names keys
    /// that are not fields (such as "type").</summary>
    public List<MemberValue> CompileMembers(JsonElement obj, Type type, string path, Func<string, bool>? skip = null)
    {
        // Holds just the members that compiled. A bad member is left out rather than turning the
        // result into null, so a caller that needs them all must compare ProblemCount before and
        // after.
        var result = new List<MemberValue>();
        var members = AuthoredMembers.For(type);
        // EnumerateObject yields repeated keys one by one, so they have to be caught here. The
        // comparison is ordinal: "Speed" and "speed" count as different keys.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            var at = JsonPathText.Key(path, p.Name);
            // This comes before the skip test, so a repeated "type" is reported even though it is
            // not a field.
            if (!seen.Add(p.Name)) { Problem(at, $"'{p.Name}' is given twice"); continue; }
            if (skip != null && skip(p.Name)) continue;
            var m = members.Find(p.Name);
            if (m == null) { Problem(at, members.WhyNot(type, p.Name)); continue; }
            if (m.Setter == null) { Problem(at, $"'{p.Name}' of {type.Name} is a read-only property"); continue; }
            // The limits come from the member's own attribute and travel down with the value,
            // through arrays, lists and dictionaries to the numbers inside.
            var plan = Compile(p.Value, m.ValueType, at, m.Attribute);
            if (plan != null) result.Add(new MemberValue(m.Setter, plan));
        }
        return result;
    }

    /// <summary>The plan for a value of <paramref name="type"/>, or null after reporting what is wrong.</summary>
    public ValuePlan? Compile(JsonElement v, Type type, string path, AuthoredAttribute? limits = null)
    {
        // Null is judged against the declared type, before unwrapping: an int? accepts it, an int
        // does not.
        var underlying = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying == null) return Fail(path, $"expected {Describe(type)}, got null");
            // A successful plan that makes null, unlike a C# null returned from here, which means
            // failure.
            return ConstantValue.Null;
        }
        // From here int? is handled as int. That is enough because a boxed int? with a value is
        // simply a boxed int.
        if (underlying != null) type = underlying;

        // The tests run from specific to general, and whatever matches none of them is treated as
        // a record. A type with its own JSON form therefore needs its test above that last call.
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? new ConstantValue(v.GetString()) : Mismatch(v, type, path);
        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantValue(v.GetBoolean()) : Mismatch(v, type, path);
        if (type.IsEnum) return CompileEnum(v, type, path);
        if (IsInteger(type)) return CompileInteger(v, type, path, limits);
        if (type == typeof(float) || type == typeof(double))
        {
            if (!ReadNumber(v, path, limits, out var d)) return null;
            // The cast to object keeps the float a float. Without it both arms would become
            // double, and a float field would be handed a boxed double.
            return new ConstantValue(type == typeof(float) ? (object)(float)d : d);
        }
        // Limits apply to each component separately, here and for the other vectors.
        if (type == typeof(Vec3)) return ReadFloats(v, 3, 3, path, limits, "[x, y, z]") is { } f3 ? new ConstantValue(new Vec3(f3[0], f3[1], f3[2])) : null;
        if (type == typeof(Vector2)) return ReadFloats(v, 2, 2, path, limits, "[x, y]") is { } f2 ? new ConstantValue(new Vector2(f2[0], f2[1])) : null;
        if (type == typeof(Vector4)) return ReadFloats(v, 4, 4, path, limits, "[x, y, z, w]") is { } f4 ? new ConstantValue(new Vector4(f4[0], f4[1], f4[2], f4[3])) : null;
        // The three numbers are angles, so limits are checked against the degrees as written,
        // before the conversion to a rotation.
        if (type == typeof(Quat))
            return ReadFloats(v, 3, 3, path, limits, "Euler degrees [x, y, z]") is { } e ? new ConstantValue(Rotations.FromEuler(e[0], e[1], e[2])) : null;
        if (type == typeof(ColorRGBA)) return CompileColor(v, path);
        if (type == typeof(SceneObject)) return CompileObjectReference(v, path);
        if (typeof(Component).IsAssignableFrom(type)) return CompileComponentReference(v, type, path);
        if (typeof(Asset).IsAssignableFrom(type)) return CompileAssetReference(v, type, path);
        // Jagged arrays work by recursion: for int[][] the element type is int[], which comes back
        // to this branch.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = CompileItems(v, type.GetElementType()!, path, limits);
            return items == null ? null : new ArrayValue(type.GetElementType()!, items);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = CompileItems(v, type.GetGenericArguments()[0], path, limits);
            return items == null ? null : new ListValue(TypeFactory.For(type)!, items);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return CompileDictionary(v, type, path, limits);
        // No limits are passed on: each field inside the record brings its own.
        return CompileRecord(v, type, path);
    }

    // ---- Scalars ----

    static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort);

    ValuePlan? CompileInteger(JsonElement v, Type type, string path, AuthoredAttribute? limits)
    {
        // A quoted number such as "5" is a string and is refused, not converted.
        if (v.ValueKind != JsonValueKind.Number) return Mismatch(v, type, path);
        // Decimal holds each long and ulong exactly, so one range check serves all the integer
        // types without rounding.
        decimal value;
        // Plain digits are read exactly as long, then as ulong. Other spellings go through double:
        // 1e3 is taken as 1000, while 2.5 is refused because its floor differs. The 9e18 bound
        // keeps that cast to decimal from overflowing.
        if (v.TryGetInt64(out var l)) value = l;
        else if (v.TryGetUInt64(out var ul)) value = ul;
        else if (v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d && Math.Abs(d) < 9e18) value = (decimal)d;
        else return Fail(path, $"expected a whole number, got {v.GetRawText()}");
        var (min, max) = IntegerRange(type);
        // Must come before Convert.ChangeType, which throws when a value is outside the target
        // type. For a byte the range is 0 to 255, so 300 is reported here.
        if (value < min || value > max) return Fail(path, $"{v.GetRawText()} does not fit in {Describe(type)} ({min} to {max})");
        if (!WithinLimits((double)value, limits, path)) return null;
        return new ConstantValue(Convert.ChangeType(value, type, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The last arm stands for ulong and also catches any type not listed, so a type added to
    /// IsInteger needs its own arm here.
    /// </summary>
    static (decimal min, decimal max) IntegerRange(Type t) =>
        t == typeof(int) ? (int.MinValue, int.MaxValue)
        : t == typeof(long) ? (long.MinValue, long.MaxValue)
        : t == typeof(short) ? (short.MinValue, short.MaxValue)
        : t == typeof(byte) ? (byte.MinValue, byte.MaxValue)
        : t == typeof(sbyte) ? (sbyte.MinValue, sbyte.MaxValue)
        : t == typeof(uint) ? (uint.MinValue, uint.MaxValue)
        : t == typeof(ushort) ? (ushort.MinValue, ushort.MaxValue)
        : (ulong.MinValue, ulong.MaxValue);

    /// <summary>A finite number within the limits, or false after reporting.</summary>
    public bool ReadNumber(JsonElement v, string path, AuthoredAttribute? limits, out double d)
    {
        d = 0;
        if (v.ValueKind != JsonValueKind.Number) { Mismatch(v, typeof(float), path); return false; }
        // The float test applies to double fields too: 1e39 is finite as a double but becomes
        // infinite as a float, so it is refused for both.
        if (!v.TryGetDouble(out d) || !double.IsFinite(d) || !float.IsFinite((float)d))
        {
            Problem(path, $"the number {v.GetRawText()} is too large; numbers must be finite");
            return false;
        }
        return WithinLimits(d, limits, path);
    }

    bool WithinLimits(double d, AuthoredAttribute? limits, string path)
    {
        // Both bounds are inclusive: with limits 0 and 1, the value 1 passes and 1.5 is reported.
        if (limits == null) return true;
        if (d < limits.Min) { Problem(path, $"{Num(d)} is below the smallest allowed value {Num(limits.Min)}"); return false; }
        if (d > limits.Max) { Problem(path, $"{Num(d)} is above the largest allowed value {Num(limits.Max)}"); return false; }
        return true;
    }

    static string Num(double d) => d.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>A fixed-length array of finite numbers, or null after reporting.</summary>
    public float[]? ReadFloats(JsonElement v, int minCount, int maxCount, string path, AuthoredAttribute? limits, string shape)
    {
        if (v.ValueKind != JsonValueKind.Array) { Problem(path, $"expected {shape}, got {KindOf(v)}"); return null; }
        int n = v.GetArrayLength();
        // The result is as long as the JSON array, so when the two counts differ the caller can
        // tell from its length which form was written.
        if (n < minCount || n > maxCount) { Problem(path, $"expected {shape}, got {n} number{(n == 1 ? "" : "s")}"); return null; }
        var result = new float[n];
        bool ok = true;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // A bad item does not end the loop, so each one is reported at its own index. Its slot
            // stays 0, but then the array is not returned.
            if (ReadNumber(item, JsonPathText.Index(path, i), limits, out var d)) result[i] = (float)d;
            else ok = false;
            i++;
        }
        return ok ? result : null;
    }

    ValuePlan? CompileEnum(JsonElement v, Type type, string path)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // Enum.TryParse also accepts digits such as "3", so the first character must be a
            // letter or underscore. It accepts lists such as "A, B" as well; IsDefined refuses
            // those for an ordinary enum unless the combined value is itself defined.
            if (s.Length > 0 && (char.IsLetter(s[0]) || s[0] == '_') && Enum.TryParse(type, s, ignoreCase: false, out var parsed)
                && (flags || Enum.IsDefined(type, parsed!)))
                return new ConstantValue(parsed);
            return Fail(path, $"'{s}' is not a {type.Name}; expected one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
        {
            var value = Enum.ToObject(type, n);
            // A flags enum takes combinations that have no name of their own: with members 1, 2
            // and 4, the number 5 is accepted. An ordinary enum must match a defined value.
            if (flags || Enum.IsDefined(type, value)) return new ConstantValue(value);
            return Fail(path, $"{n} is not a value of {type.Name}; expected one of {string.Join(", ", Enum.GetNames(type))}");
        }
        return Fail(path, $"expected a {type.Name} name such as '{Enum.GetNames(type).FirstOrDefault()}', got {KindOf(v)}");
    }

    ValuePlan? CompileColor(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (TryParseHexColor(s, out var c)) return new ConstantValue(c);
            return Fail(path, $"'{s}' is not a colour; write \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1");
        }
        // Three numbers are enough; the alpha is then 1, fully opaque.
        var f = ReadFloats(v, 3, 4, path, null, "a colour [r, g, b, a]");
        return f == null ? null : new ConstantValue(new ColorRGBA(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f));
    }

    /// <summary>Reads "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHexColor(string s, out ColorRGBA color)
    {
        color = default;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        // AllowHexSpecifier alone permits no sign or spaces, and at most eight digits remain after
        // the '#', which fit in a uint.
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits)) return false;
        // Six digits are moved up to make room for a full alpha, so both forms unpack alike.
        // "#ff8000" gives 0xFF8000, then 0xFF8000FF: red 1, green 128/255 (about 0.5), blue 0,
        // alpha 1.
        if (s.Length == 7) bits = (bits << 8) | 0xFF;
        color = new ColorRGBA(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
        return true;
    }

    // ---- References ----

    int ResolveNode(JsonElement v, string path, string what)
    {
        if (v.ValueKind != JsonValueKind.String) { Problem(path, $"expected an object path naming {what}, got {KindOf(v)}"); return -1; }
        // A data asset has no Scope, so object and component references cannot be used in it.
        if (Scope == null) { Problem(path, $"{what} can only be referred to from a scene or a template"); return -1; }
        int node = Scope.ResolveObject(v.GetString()!, out var error);
        if (node < 0) Problem(path, error!);
        return node;
    }

    ValuePlan? CompileObjectReference(JsonElement v, string path)
    {
        int node = ResolveNode(v, path, "an object");
        // The index counts within this document; construction adds nodeBase. Node 2 of a document
        // placed at base 10 is read from Nodes[12].
        return node < 0 ? null : new ObjectReference(node);
    }

    ValuePlan? CompileComponentReference(JsonElement v, Type type, string path)
    {
        int node = ResolveNode(v, path, $"an object with a {type.Name}");
        if (node < 0) return null;
        // Scope cannot be null here, because ResolveNode returns -1 without one. The plan keeps
        // the component's index, not its type, so the constructed object must hold its components
        // in the order the scope counted them.
        int c = Scope!.FindComponent(node, type);
        if (c < 0) return Fail(path, $"'{v.GetString()}' has no {type.Name}");
        return new ComponentReference(node, c);
    }

    ValuePlan? CompileAssetReference(JsonElement v, Type type, string path)
    {
        if (v.ValueKind != JsonValueKind.String) return Fail(path, $"expected the content path of a {type.Name}, got {KindOf(v)}");
        var assetPath = v.GetString()!;
        var error = ContentPath.Check(assetPath);
        if (error != null) return Fail(path, error);
        // Only the path text has been checked so far. A missing or mistyped asset shows up at the
        // first Make, so the site is captured now, while Lines and ObjectNode still describe this
        // entry.
        return new AssetReference(assets, assetPath, type, Site(path));
    }

    // ---- Collections and records ----

    ValuePlan[]? CompileItems(JsonElement v, Type elementType, string path, AuthoredAttribute? limits)
    {
        if (v.ValueKind != JsonValueKind.Array) { Problem(path, $"expected an array, got {KindOf(v)}"); return null; }
        // A failed item leaves a null slot, which never gets out because the whole array is
        // dropped when ok is false.
        var items = new ValuePlan[v.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var plan = Compile(item, elementType, JsonPathText.Index(path, i), limits);
            if (plan == null) ok = false;
            else items[i] = plan;
            i++;
        }
        return ok ? items : null;
    }

    ValuePlan? CompileDictionary(JsonElement v, Type type, string path, AuthoredAttribute? limits)
    {
        var args = type.GetGenericArguments();
        // The key type is checked before the value, since no JSON could satisfy a dictionary with
        // other keys.
        if (args[0] != typeof(string)) return Fail(path, $"only dictionaries with string keys can be authored ({Describe(type)})");
        if (v.ValueKind != JsonValueKind.Object) return Fail(path, $"expected an object of named entries, got {KindOf(v)}");
        var entries = new List<(string, ValuePlan)>();
        bool ok = true;
        foreach (var p in v.EnumerateObject())
        {
            var plan = Compile(p.Value, args[1], JsonPathText.Key(path, p.Name), limits);
            if (plan == null) ok = false;
            else entries.Add((p.Name, plan));
        }
        return ok ? new DictionaryValue(TypeFactory.For(type)!, entries.ToArray()) : null;
    }

    ValuePlan? CompileRecord(JsonElement v, Type type, string path)
    {
        // None of these can be built from named fields, so they are refused before the JSON is
        // looked at. For object and interfaces this means a "type" key does not help either.
        if (type == typeof(object) || type.IsInterface || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsGenericTypeDefinition)
            return Fail(path, $"fields of type {Describe(type)} cannot be set from content");
        if (v.ValueKind != JsonValueKind.Object) return Fail(path, $"expected an object with the fields of {type.Name}, got {KindOf(v)}");
        var members = AuthoredMembers.For(type);
        // Remembers that "type" was used to choose the kind, so that CompileMembers skips it. If
        // the record has its own "type" member, this stays false and the key is set like any other
        // field.
        bool pickedByType = false;
        // A "type" key chooses a concrete kind when the record itself has no field by that name.
        if (members.Find("type") == null && v.TryGetProperty("type", out var typeName))
        {
            var at = JsonPathText.Key(path, "type");
            if (typeName.ValueKind != JsonValueKind.String) return Fail(at, $"expected the name of a kind of {type.Name}");
            var chosen = types.Find(typeName.GetString()!, type, out var error);
            if (chosen == null) return Fail(at, error!);
            type = chosen;
            members = AuthoredMembers.For(type);
            pickedByType = true;
        }
        // Tested after the choice, so a field may be declared with an abstract type as long as
        // "type" names a concrete one.
        if (type.IsAbstract) return Fail(path, $"{type.Name} is abstract; say which kind with \"type\"");
        var create = TypeFactory.For(type);
        if (create == null) return Fail(path, $"{type.Name} has no parameterless constructor, so content cannot build it");
        // CompileMembers drops bad members without failing, so a changed count is what shows that
        // something inside went wrong, at any depth. The record is then refused rather than built
        // with fields missing.
        int before = ProblemCount;
        var list = CompileMembers(v, type, path, pickedByType ? static k => k == "type" : null);
        if (ProblemCount != before) return null;
        return new RecordValue(type, create, list.ToArray());
    }

    /// <summary>
    /// Counts the whole shared list, including problems from before this value, so only the
    /// difference between two readings says anything about one value.
    /// </summary>
    public int ProblemCount => problems.Count;

    // ---- Messages ----

    ValuePlan? Fail(string path, string message)
    {
        // Always returns null, typed as a plan, so that a compile method can report and leave in
        // one return statement.
        Problem(path, message);
        return null;
    }

    ValuePlan? Mismatch(JsonElement v, Type type, string path) => Fail(path, $"expected {Describe(type)}, got {KindOf(v)}");

    /// <summary>
    /// Numbers are shown as written in the file, not as parsed. The last arm covers an undefined
    /// element, such as a default JsonElement.
    /// </summary>
    public static string KindOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// Cut text is also 40 characters long: 37 kept plus three dots.
    /// </summary>
    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>
    /// The phrases are worded to follow "expected" in a message. A type without an arm shows its
    /// bare name, as Vector2 does, so a type with a special JSON form reads better with an arm of
    /// its own.
    /// </summary>
    public static string Describe(Type t) =>
        t == typeof(string) ? "a string"
        : t == typeof(bool) ? "true or false"
        : t == typeof(float) || t == typeof(double) ? "a number"
        : IsInteger(t) ? "a whole number"
        : t == typeof(Vec3) ? "[x, y, z]"
        : t == typeof(Quat) ? "Euler degrees [x, y, z]"
        : t == typeof(ColorRGBA) ? "a colour"
        : t.IsEnum ? $"a {t.Name}"
        : t.Name;
}
