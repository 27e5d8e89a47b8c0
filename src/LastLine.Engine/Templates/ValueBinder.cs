/*
 * Converts JSON into FieldValue objects by looking at the C# type of the target member. Bind is
 * the centre: it handles null, then tries plain values, references, collections, assets and
 * finally nested objects, and the order of these tests decides how a type is read. BindMembers
 * matches the keys of an object to members and calls Bind for each value, while Bind calls itself
 * or BindMembers again for nested content. The "where" text grows with each step down, so an error
 * names the exact spot. Assets are loaded during binding, and references go to the resolver given
 * to the constructor.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using LastLine.Engine.Content;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Templates;

/// <summary>
/// Turns JSON values into <see cref="FieldValue"/>s for a field of a given type: numbers, bools, texts, enums
/// (name or number), vectors ([x, y, z] or {"x":..}), colours ("#rrggbb[aa]" or [r, g, b, a]), lists, arrays,
/// dictionaries, nested objects, "@path" references to nodes and components of the same template, and
/// "res:path" assets. Throws <see cref="TemplateBindException"/> naming the problem.
/// </summary>
internal sealed class ValueBinder
{
    /// <summary>
    /// Required in front of asset values here, while the parser's "template" key also accepts a
    /// path without it.
    /// </summary>
    public const string AssetPrefix = "res:";

    /// <summary>
    /// Null where there is no template tree to search; an "@" value is then an error.
    /// </summary>
    private readonly Func<string, Type, FieldValue>? _resolveReference;

    public ValueBinder(ContentManager content, Func<string, Type, FieldValue>? resolveReference, bool exactNames = true)
    {
        Content = content;
        _resolveReference = resolveReference;
        ExactNames = exactNames;
    }

    public ContentManager Content { get; }

    /// <summary>
    /// Names must be spelled as the C# member (templates). Settings files still also accept a name that differs
    /// only in case, as they always have.
    /// </summary>
    public bool ExactNames { get; }

    /// <summary>The bindings of the members of <paramref name="type"/> named in a JSON object.</summary>
    public MemberBinding[] BindMembers(Type type, JsonElement obj, string where)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new TemplateBindException($"{where}: expected an object of fields");
        var list = new List<MemberBinding>();
        foreach (var p in obj.EnumerateObject())
        {
            // The looser lookup runs only when the exact one finds nothing, so an exact match wins
            // over a name that differs in case.
            var member = MemberSetter.Find(type, p.Name)
                         ?? (ExactNames ? null : MemberSetter.FindCaseMismatch(type, p.Name))
                         ?? throw UnknownMember(type, p.Name, where);
            // A key that occurs twice gives two bindings in document order.
            list.Add(new MemberBinding(member, Bind(member.Type, p.Value, $"{where}.{p.Name}")));
        }
        return list.ToArray();
    }

    /// <summary>The error for a name that is no bindable member: a name that is one but for its case says so.</summary>
    public static TemplateBindException UnknownMember(Type type, string name, string where) =>
        MemberSetter.FindCaseMismatch(type, name) is { } near
            ? new TemplateBindException($"{where}: unknown field \"{name}\" of {type.Name}: field names are written as in the code, \"{near.Name}\"")
            : new TemplateBindException($"{where}: unknown field \"{name}\" of {type.Name}");

    /// <summary>
    /// Returns a value or throws, and never returns null: a JSON null becomes ConstantValue.Null.
    /// </summary>
    public FieldValue Bind(Type type, JsonElement json, string where)
    {
        var under = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null suits classes and nullable value types: it is accepted for int? and refused for
            // int.
            if (type.IsValueType && under is null) throw new TemplateBindException($"{where}: null is not a {type.Name}");
            return ConstantValue.Null;
        }
        // From here on a nullable type is treated as the type it wraps, so int? reads numbers just
        // as int does.
        if (under is not null) type = under;

        if (type == typeof(string)) return new ConstantValue(Expect(json, JsonValueKind.String, where).GetString());
        if (type == typeof(bool))
        {
            // JSON has separate kinds for true and false, so Expect, which checks for one kind,
            // does not fit here.
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return new ConstantValue(json.GetBoolean());
            throw new TemplateBindException($"{where}: expected true or false");
        }
        if (type.IsEnum) return new ConstantValue(BindEnum(type, json, where));
        if (IsNumber(type)) return new ConstantValue(BindNumber(type, json, where));
        // The vector, colour and rectangle types are tested ahead of the general object case
        // below, which would otherwise take them as structs and want an object of fields.
        if (type == typeof(Vector2)) { var v = Floats(json, 2, where); return new ConstantValue(new Vector2(v[0], v[1])); }
        if (type == typeof(Vector3)) { var v = Floats(json, 3, where); return new ConstantValue(new Vector3(v[0], v[1], v[2])); }
        if (type == typeof(Vector4)) { var v = Floats(json, 4, where); return new ConstantValue(new Vector4(v[0], v[1], v[2], v[3])); }
        if (type == typeof(Color)) return new ConstantValue(BindColor(json, where));
        if (type == typeof(RectF)) { var v = Floats(json, 4, where); return new ConstantValue(new RectF(v[0], v[1], v[2], v[3])); }

        // An interface is taken as a reference to a component implementing it, unless it is a
        // collection such as IList<T>, which has to reach the list cases below.
        if (type == typeof(Node) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !IsCollection(type)))
            return BindReference(type, json, where);

        if (type.IsArray && type.GetArrayRank() == 1)
            return BindList(type.GetElementType()!, isArray: true, json, where);
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>)
                || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>))
                return BindList(args[0], isArray: false, json, where);
            // Limited to text keys, because the names in a JSON object are texts.
            if ((def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string))
                return BindDictionary(args[1], json, where);
        }

        // an asset is named by "res:path"; one that is a plain object may also be written out in place
        if (IsAsset(type) && !(json.ValueKind == JsonValueKind.Object && type.GetConstructor(Type.EmptyTypes) is not null))
            return BindAsset(type, json, where);

        // Structs need no declared constructor, but a class must have a public one without
        // parameters. Nested members follow the same name rules as top-level ones.
        if ((type.IsClass || type.IsValueType) && !type.IsAbstract && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
            return new ObjectValue(type, BindMembers(type, json, where));

        throw new TemplateBindException($"{where}: fields of type {type.Name} cannot be set from a template");
    }

    /// <summary>
    /// Template counts as an asset whether or not a loader is registered for it.
    /// </summary>
    private bool IsAsset(Type type) =>
        ContentLoaders.IsRegistered(type) || type == typeof(Template);

    private static bool IsCollection(Type t) => typeof(IEnumerable).IsAssignableFrom(t);

    private FieldValue BindReference(Type type, JsonElement json, string where)
    {
        var text = Expect(json, JsonValueKind.String, where).GetString()!;
        if (!text.StartsWith('@')) throw new TemplateBindException($"{where}: expected a reference \"@child/path\", got \"{text}\"");
        if (_resolveReference is null) throw new TemplateBindException($"{where}: references are only possible inside a template");
        // The resolver knows the path but not the field that asked for it, so its message is
        // wrapped with the field's place.
        try { return _resolveReference(text[1..], type); }
        catch (TemplateBindException ex) { throw new TemplateBindException($"{where}: {ex.Message}"); }
    }

    private FieldValue BindAsset(Type type, JsonElement json, string where)
    {
        var text = Expect(json, JsonValueKind.String, where).GetString()!;
        if (!text.StartsWith(AssetPrefix, StringComparison.Ordinal))
            throw new TemplateBindException($"{where}: expected an asset \"res:path\", got \"{text}\"");
        var path = text[AssetPrefix.Length..];
        // Normalize is called for its verdict and reason alone, which gives a clearer message than
        // a failed load; Load gets the path as written.
        if (ContentPath.Normalize(path, out var reason) is null) throw new TemplateBindException($"{where}: asset path \"{path}\" refused: {reason}");
        var asset = Content.Load(type, path);
        if (asset is null) throw new TemplateBindException($"{where}: asset \"{path}\" ({type.Name}) did not load");
        return new ConstantValue(asset);
    }

    private FieldValue BindList(Type element, bool isArray, JsonElement json, string where)
    {
        Expect(json, JsonValueKind.Array, where);
        var items = new List<FieldValue>();
        int i = 0;
        // The index goes into the message path, so a fault in the third item reads "[2]". An empty
        // list gives a ListValue without items.
        foreach (var e in json.EnumerateArray()) items.Add(Bind(element, e, $"{where}[{i++}]"));
        return new ListValue(element, isArray, items.ToArray());
    }

    private FieldValue BindDictionary(Type value, JsonElement json, string where)
    {
        Expect(json, JsonValueKind.Object, where);
        var items = new List<(string, FieldValue)>();
        foreach (var p in json.EnumerateObject()) items.Add((p.Name, Bind(value, p.Value, $"{where}.{p.Name}")));
        // The concrete Dictionary type is passed on even if the field is declared as IDictionary
        // or IReadOnlyDictionary, since an interface cannot be created.
        return new DictionaryValue(typeof(Dictionary<,>).MakeGenericType(typeof(string), value), items.ToArray());
    }

    /// <summary>
    /// Hands the element back so that a check and a read fit in one expression.
    /// </summary>
    private static JsonElement Expect(JsonElement json, JsonValueKind kind, string where)
    {
        if (json.ValueKind != kind)
            throw new TemplateBindException($"{where}: expected {KindName(kind)}, got {KindName(json.ValueKind)}");
        return json;
    }

    private static string KindName(JsonValueKind k) => k switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong) || t == typeof(sbyte)
        || t == typeof(decimal);

    private static object BindNumber(Type t, JsonElement json, string where)
    {
        Expect(json, JsonValueKind.Number, where);
        if (t == typeof(float)) return json.GetSingle();
        if (t == typeof(double)) return json.GetDouble();
        if (t == typeof(decimal)) return json.GetDecimal();
        // Whole numbers may be written as 3.0 or 1e3, which TryGetInt64 refuses, so they are read
        // as double and checked: 3.0 gives 3, while 2.5 is an error. The 9e15 limit lies below
        // 2^53, up to which a double holds whole numbers exactly.
        if (!json.TryGetInt64(out long l))
        {
            double d = json.GetDouble();
            if (d != Math.Floor(d) || Math.Abs(d) > 9e15) throw new TemplateBindException($"{where}: expected a whole number");
            l = (long)d;
        }
        // The value goes through long first, so a narrower type is checked here: 300 for a byte
        // overflows and is reported as out of range.
        try { return Convert.ChangeType(l, t, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw new TemplateBindException($"{where}: {l} is out of range for {t.Name}"); }
    }

    private static object BindEnum(Type t, JsonElement json, string where)
    {
        // A whole number is converted as it is, without a check that the enum has a name for it.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n)) return Enum.ToObject(t, n);
        // TryParse would also accept digits in a text, so "3" is turned away by the int test; a
        // numeric value has to be a JSON number. Names match in any case.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(t, json.GetString(), ignoreCase: true, out var v)
            && !int.TryParse(json.GetString(), out _))
            return v!;
        throw new TemplateBindException($"{where}: expected one of {string.Join(", ", Enum.GetNames(t))}");
    }

    /// <summary>
    /// Returns exactly n numbers; those the JSON leaves out stay 0 in the list and object forms.
    /// </summary>
    private static float[] Floats(JsonElement json, int n, string where)
    {
        var v = new float[n];
        switch (json.ValueKind)
        {
            case JsonValueKind.Number:
                // A single number fills every component, so 2 for a Vector3 means (2, 2, 2).
                Array.Fill(v, json.GetSingle());
                return v;
            case JsonValueKind.Array:
                int len = json.GetArrayLength();
                if (len < 2 || len > n) throw new TemplateBindException($"{where}: expected 2 to {n} numbers");
                for (int i = 0; i < len; i++) v[i] = Expect(json[i], JsonValueKind.Number, where).GetSingle();
                if (n == 3 && len == 2) v[2] = 0; // [x, y] for a position
                return v;
            case JsonValueKind.Object:
                string[] names = ["x", "y", "z", "w"];
                foreach (var p in json.EnumerateObject())
                {
                    // Keys match in any case, and the i >= n test refuses "z" for a Vector2. For a
                    // Vector3, {"y": 5} gives (0, 5, 0).
                    int i = Array.IndexOf(names, p.Name.ToLowerInvariant());
                    if (i < 0 || i >= n) throw new TemplateBindException($"{where}: unknown component \"{p.Name}\"");
                    v[i] = Expect(p.Value, JsonValueKind.Number, where).GetSingle();
                }
                return v;
            default:
                throw new TemplateBindException($"{where}: expected a number or a list of numbers");
        }
    }

    private static Color BindColor(JsonElement json, string where)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(json.GetString(), out var c)) return c;
            throw new TemplateBindException($"{where}: \"{json.GetString()}\" is not a colour (#rrggbb or #rrggbbaa)");
        }
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4)
        {
            var v = new float[4];
            // Alpha starts at 1, so a list of three is opaque: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
            // A fourth number replaces it.
            v[3] = 1;
            for (int i = 0; i < json.GetArrayLength(); i++) v[i] = Expect(json[i], JsonValueKind.Number, where).GetSingle();
            return new Color(v[0], v[1], v[2], v[3]);
        }
        throw new TemplateBindException($"{where}: expected a colour \"#rrggbb\" or [r, g, b, a]");
    }
}
