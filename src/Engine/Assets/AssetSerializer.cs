/*
 * Converts parsed JSON into live objects by reflection, with the target type deciding how each
 * value is read. LoadFile parses a file, picks the type and either hands a GameObject to
 * TemplateBuilder or creates an instance for Populate. Populate and Deserialize then call each
 * other down through nested records, lists and dictionaries, and a string standing for an object
 * goes out to Resources.Load, which can come back into LoadFile for another file. TemplateBuilder
 * first builds the object tree and only then fills component fields, using Deserialize for the
 * values. Failures travel as exceptions whose text builds up the file, field and problem, until a
 * lenient Populate or a list turns them into a warning.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Chordway.Engine;

/// <summary>
/// Turns data files into objects. A data file is a JSON object whose "$type" names the asset's type and whose other
/// properties set the type's designer fields by name. Nested records, lists, string-keyed dictionaries, vectors ([x, y, z]), colours
/// ("#RRGGBB"), curves and references to other assets (by resource path) are supported. A "Chordway.Engine.GameObject"
/// file describes a template object with components and children.
/// </summary>
public static class AssetSerializer
{
    /// <summary>
    /// Shared by PeekType and LoadFile, so both accept the same files: comments are skipped and a
    /// comma after the last entry is allowed.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads only the "$type" of a data file; null when it has none or cannot be read.</summary>
    public static string? PeekType(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), DocumentOptions);
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // The string is a copy, so it outlives the disposed document.
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("$type", out var t) ? t.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// The expected type is only a fallback for a file without "$type"; a declared type wins even
    /// when it differs, so callers must check what they get back. Once the file is parsed, every
    /// exception leaves as an AssetLoadException.
    /// </summary>
    public static object LoadFile(string file, string resourcePath, Type expected)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(file), DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(file, $"malformed data ({e.Message})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new AssetLoadException(file, $"cannot be read ({e.Message})", e);
        }
        // JsonElement values read from the document's own memory, so it must stay open until the
        // object is fully built, and nothing may keep an element afterwards.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new AssetLoadException(file, $"is not a data object (found {Describe(root.ValueKind)})");
            // A caller that passes typeof(object) gives no hint of what to create, so then the
            // file must name its type itself.
            var type = ResolveDeclaredType(root, file) ?? (expected == typeof(object) ? throw new AssetLoadException(file, "has no \"$type\"") : expected);
            try
            {
                // Templates get the resource path rather than the file as their context, so their
                // error messages name that path.
                if (type == typeof(GameObject)) return TemplateBuilder.Build(root, resourcePath);
                // IsAbstract also covers interfaces and static classes, none of which can be
                // instantiated.
                if (type.IsValueType || type == typeof(string) || type.IsAbstract) throw new AssetLoadException(file, $"\"{type.Name}\" is not an asset type");
                // The asset's own fields are taken one by one: a bad value keeps that field's built-in value.
                var instance = Activator.CreateInstance(type, nonPublic: true) ?? throw new AssetLoadException(file, $"cannot create {type.Name}");
                // The attribute is looked up without inheritance, so a subclass of a marked type
                // is lenient unless marked itself. Leniency reaches the top-level fields only: a
                // bad value inside a nested record fails that record, and the outer field then
                // keeps its built-in value.
                Populate(instance, root, file, lenient: !type.IsDefined(typeof(WholeAssetAttribute), false));
                return instance;
            }
            catch (Exception e) when (e is not AssetLoadException)
            {
                // An AssetLoadException already names its file, perhaps that of another asset, and
                // passes unchanged; other exceptions get this file's name here.
                throw new AssetLoadException(file, e.Message, e);
            }
        }
    }

    /// <summary>
    /// Null means only that "$type" is absent, which lets callers fall back to a type of their own;
    /// a name that resolves to nothing is an error instead.
    /// </summary>
    private static Type? ResolveDeclaredType(JsonElement obj, string file)
    {
        if (!obj.TryGetProperty("$type", out var t)) return null;
        var name = t.GetString() ?? "";
        return AssetTypes.Resolve(name) ?? throw new AssetLoadException(file, $"unknown type \"{name}\"");
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "nothing",
    };

    /// <summary>Creates an object of <paramref name="type"/> from a JSON value.</summary>
    public static object? Deserialize(JsonElement json, Type type, string context)
    {
        // Nullable types are unwrapped before any other test, since null is the only input they
        // treat differently: for int?, null gives null while 5 goes round again as a plain int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (underlying is not null) return null;
            if (type.IsValueType) throw new FormatException($"null where {ValueName(type)} is expected");
            return null;
        }
        if (underlying is not null) return Deserialize(json, underlying, context);

        // A value that is not text is kept as written in the file, so 1.50 becomes "1.50" and true
        // becomes "true".
        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? json.GetString() : json.GetRawText();
        if (type == typeof(bool)) return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw new FormatException($"{Describe(json.ValueKind)} where true or false is expected");
        // The integer getters raise FormatException for a fraction or an overflow, so 1.5 or
        // 3000000000 is refused for an int rather than rounded or wrapped.
        if (type == typeof(int)) return Number(json).GetInt32();
        if (type == typeof(uint)) return Number(json).GetUInt32();
        if (type == typeof(long)) return Number(json).GetInt64();
        if (type == typeof(float)) return Finite(Number(json).GetSingle());
        if (type == typeof(double)) return Finite(Number(json).GetDouble());
        if (type.IsEnum)
            return json.ValueKind == JsonValueKind.String ? Enum.Parse(type, json.GetString()!, ignoreCase: false) : Enum.ToObject(type, json.GetInt32());
        if (type == typeof(Vector2)) { var f = Floats(json, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(json, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(json, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        // A rotation is written as three angles in degrees, not as the four quaternion components.
        if (type == typeof(Quaternion)) { var f = Floats(json, 3); return MathUtil.FromEulerDegrees(new Vector3(f[0], f[1], f[2])); }
        if (type == typeof(Color))
        {
            // Text is read as a hex colour; otherwise numbers are taken with alpha defaulting to
            // 1, so [1, 0.5, 0] is opaque.
            if (json.ValueKind == JsonValueKind.String) return Color.FromHex(json.GetString()!);
            var f = Floats(json, 4, defaultLast: 1f);
            return new Color(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(AnimationCurve)) return ReadCurve(json);
        // Like strings, enums and colours, shaders must be handled above the reference branch
        // below, which would take their text for a resource path.
        if (type == typeof(ShaderKind))
        {
            var name = json.GetString() ?? "";
            return ShaderKind.Find(name) ?? throw new AssetLoadException(context, $"unknown shader \"{name}\" (known: {string.Join(", ", ShaderKind.All)})");
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // Entries are collected before the array is created because unreadable ones are
            // dropped: [1, null, 3] for an int[] gives length 2, with 3 at index 1.
            var items = Elements(json, element, context);
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            // The element type is known only at run time, so the list is filled through the
            // non-generic IList.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Elements(json, element, context)) list.Add(item);
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            // A JSON object of name → value pairs (for example a material's properties by name).
            if (json.ValueKind != JsonValueKind.Object) throw new FormatException($"{Describe(json.ValueKind)} where names with values are expected");
            var valueType = type.GetGenericArguments()[1];
            var dictionary = (IDictionary)Activator.CreateInstance(type)!;
            // The indexer lets a repeated name overwrite the earlier value instead of throwing.
            // Unlike a list, a dictionary does not drop a bad entry: its exception fails the whole
            // dictionary.
            foreach (var p in json.EnumerateObject()) dictionary[p.Name] = Deserialize(p.Value, valueType, context);
            return dictionary;
        }

        // A string where an object is expected is a reference to another asset by resource path.
        if (json.ValueKind == JsonValueKind.String)
        {
            var path = json.GetString()!;
            // A zero-length path means "no reference" and is not looked up.
            if (path.Length == 0) return null;
            // This may load another file, and Resources detects a chain that leads back to an
            // asset still loading. The result comes from its cache, so assets naming the same path
            // share one object until it is unloaded.
            var referenced = Resources.Load(path, type);
            if (referenced is null && type == typeof(Texture))
            {
                // A missing picture is drawn as a placeholder rather than making the whole asset unusable.
                Log.Warning($"{context}: picture \"{path}\" is missing");
                return null;
            }
            // The loaded object can be of another type than the one asked for, because a cached
            // asset or a declared "$type" wins. A field of a component type may name a template,
            // and then receives the component found on that template.
            return referenced switch
            {
                null => throw new AssetLoadException(context, $"refers to missing asset \"{path}\""),
                GameObject go when typeof(Component).IsAssignableFrom(type) => go.GetComponent(type) ?? throw new AssetLoadException(context, $"template \"{path}\" has no {type.Name}"),
                var asset when type.IsInstanceOfType(asset) => asset,
                var asset => throw new AssetLoadException(context, $"\"{path}\" is a {asset.GetType().Name}, not a {type.Name}"),
            };
        }

        if (json.ValueKind != JsonValueKind.Object) throw new FormatException($"{Describe(json.ValueKind)} where {type.Name} data is expected");
        // A nested record may name a more derived type through its own "$type"; the check that
        // follows stops one that would not fit the field.
        var actual = ResolveDeclaredType(json, context) ?? type;
        if (!type.IsAssignableFrom(actual)) throw new FormatException($"a {actual.Name} where {type.Name} data is expected");
        var instance = Activator.CreateInstance(actual, nonPublic: true) ?? throw new AssetLoadException(context, $"cannot create {actual.Name}");
        // Called without leniency, so one bad value rejects the nested record as a whole and no
        // half-filled one is returned.
        Populate(instance, json, context);
        return instance;
    }

    /// <summary>
    /// Bool is tested before IsPrimitive because it is a primitive too and would otherwise be
    /// described as a number.
    /// </summary>
    private static string ValueName(Type type) =>
        type == typeof(bool) ? "true or false" : type == typeof(string) ? "text" : type.IsPrimitive || type.IsEnum ? "a number" : $"{type.Name} data";

    /// <summary>
    /// Checking the kind before a getter runs gives a message in the data author's terms instead of
    /// the getter's InvalidOperationException.
    /// </summary>
    private static JsonElement Number(JsonElement json) =>
        json.ValueKind == JsonValueKind.Number ? json : throw new FormatException($"{Describe(json.ValueKind)} where a number is expected");

    /// <summary>
    /// A JSON number too large for the type parses to infinity rather than failing: 1e39 is
    /// infinite as a float but fine as a double.
    /// </summary>
    private static float Finite(float value) => float.IsFinite(value) ? value : throw new FormatException("the number is out of range");

    private static double Finite(double value) => double.IsFinite(value) ? value : throw new FormatException("the number is out of range");

    /// <summary>The entries of a list; an entry that is null or cannot be read is left out with a warning.</summary>
    private static List<object?> Elements(JsonElement json, Type element, string context)
    {
        if (json.ValueKind != JsonValueKind.Array) throw new FormatException($"{Describe(json.ValueKind)} where a list is expected");
        var items = new List<object?>();
        // Counts positions in the file from 0, including entries left out, so a warning points at
        // the entry as written and not at its place in the result.
        var index = 0;
        foreach (var e in json.EnumerateArray())
        {
            try
            {
                // Thrown inside the try so that a null entry takes the same warning path as an
                // unreadable one. It also means a list of a nullable type cannot hold nulls.
                if (e.ValueKind == JsonValueKind.Null) throw new FormatException("it is null");
                // A reference that resolves to nothing (a missing picture, already reported) leaves no hole.
                if (Deserialize(e, element, context) is { } item) items.Add(item);
            }
            catch (Exception ex) when (IsDataError(ex))
            {
                Log.Warning($"{context}: entry {index} of a list of {element.Name} left out: {Problem(ex, context)}");
            }
            index++;
        }
        return items;
    }

    /// <summary>
    /// These are the exceptions blamed on the data: JsonElement raises InvalidOperationException
    /// for a wrong kind, FormatException for an unfit number and KeyNotFoundException for a missing
    /// property. Others, such as one thrown by a constructor run through reflection, are not
    /// skipped over but end the load.
    /// </summary>
    private static bool IsDataError(Exception e) =>
        e is InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException or OverflowException or AssetLoadException;

    // A problem in another asset this one refers to names that asset's file too.
    private static string Problem(Exception e, string context) => e switch
    {
        AssetLoadException ale when ale.File != context => $"{ale.File}: {ale.Problem}",
        AssetLoadException ale => ale.Problem,
        _ => e.Message,
    };

    /// <summary>
    /// Sets the designer fields of <paramref name="target"/> from the properties of a JSON object. A value that cannot
    /// be read, is null where a number or list belongs, or lies outside the field's <see cref="DesignerRangeAttribute"/>
    /// fails the object; when <paramref name="lenient"/>, it is instead reported and the field keeps its built-in value.
    /// </summary>
    public static void Populate(object target, JsonElement json, string context, bool lenient = false)
    {
        // Fields come from the object's run-time type, so a derived record named by "$type" is
        // matched against its own fields.
        var fields = DesignerFields.Of(target.GetType());
        foreach (var property in json.EnumerateObject())
        {
            // Names starting with "$", such as "$type", are instructions to the loader and never
            // fields.
            if (property.Name.StartsWith('$')) continue;
            var field = fields.FirstOrDefault(f => f.Name == property.Name);
            if (field is null) continue; // unknown keys are tolerated so data can run ahead of code
            try
            {
                // Null never replaces a built-in value (a list, a nested record, a name).
                if (property.Value.ValueKind == JsonValueKind.Null && field.GetValue(target) is not null)
                    throw new FormatException($"null where {(IsList(field.FieldType) ? "a list" : ValueName(field.FieldType))} is expected");
                // Conversion and range check both finish before the field is written, so a failure
                // in either leaves the old value in place; the lenient branch relies on this.
                var value = Deserialize(property.Value, field.FieldType, context);
                CheckRange(field, value);
                field.SetValue(target, value);
            }
            catch (Exception e) when (IsDataError(e))
            {
                // Problem drops the file name when it is this same file, so nested failures chain
                // into one path, such as: field "box": field "size": text where a number is
                // expected.
                var problem = $"field \"{property.Name}\": {Problem(e, context)}";
                if (!lenient) throw new AssetLoadException(context, problem, e);
                Log.Warning($"{context}: {problem}; using the built-in value {Show(field.GetValue(target))}");
            }
        }
    }

    /// <summary>
    /// Matches the two shapes that Deserialize reads through Elements, so the message asks for "a
    /// list" exactly where one is read.
    /// </summary>
    private static bool IsList(Type type) => type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    private static void CheckRange(System.Reflection.FieldInfo field, object? value)
    {
        // The pattern matches exactly one attribute; a field without it accepts any value.
        if (field.GetCustomAttributes(typeof(DesignerRangeAttribute), false) is not [DesignerRangeAttribute range]) return;
        // Only these four numeric types are compared by value; anything else, null included, is
        // put to the range as NaN.
        var number = value switch { int i => i, float f => f, double d => d, long l => l, _ => double.NaN };
        if (!range.Contains(number))
            throw new FormatException($"{Show(value)} is outside {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// The invariant culture keeps log lines the same on every machine, so a half is "0.5" and
    /// never "0,5". Collections are reduced to their count.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "(none)",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        ICollection c => $"({c.Count} entries)",
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Reads a fixed number of floats from a list or from an object with named parts. Only a
    /// four-part value has an optional last number, which takes defaultLast: [1, 2, 3] becomes a
    /// Vector4 with w 0, but a colour with alpha 1.
    /// </summary>
    private static float[] Floats(JsonElement json, int count, float defaultLast = 0f)
    {
        var result = new float[count];
        if (count == 4) result[3] = defaultLast;
        if (json.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var e in json.EnumerateArray())
            {
                // Surplus numbers are ignored, so [1, 2, 3, 4] read as a Vector3 gives (1, 2, 3).
                if (i >= count) break;
                result[i++] = Finite(Number(e).GetSingle());
            }
            // With a count of 4 the minimum is 3, which lets the last number be left out; for 2 or
            // 3 all numbers are required.
            if (i < Math.Min(count, 3)) throw new FormatException($"expected {count} numbers");
        }
        else if (json.ValueKind == JsonValueKind.Object)
        {
            // The presence of "r" selects the colour names. In the object form no name is
            // required: {"y": 2} read as a Vector3 gives (0, 2, 0).
            string[] names = count == 4 && json.TryGetProperty("r", out _) ? ["r", "g", "b", "a"] : ["x", "y", "z", "w"];
            for (var i = 0; i < count; i++)
                if (json.TryGetProperty(names[i], out var v)) result[i] = Finite(Number(v).GetSingle());
        }
        else throw new FormatException("expected a list of numbers");
        return result;
    }

    /// <summary>A curve is a list of keys, each [time, value] or [time, value, inTangent, outTangent].</summary>
    private static AnimationCurve ReadCurve(JsonElement json)
    {
        // Accepts either a bare list or an object with a "keys" list; an object without "keys"
        // falls through and is refused by the kind check below. Unlike entries read through
        // Elements, one bad key fails the whole curve.
        var keysElement = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("keys", out var k) ? k : json;
        var keys = new List<Keyframe>();
        if (keysElement.ValueKind != JsonValueKind.Array) throw new FormatException($"{Describe(keysElement.ValueKind)} where a list of curve keys is expected");
        foreach (var key in keysElement.EnumerateArray())
        {
            if (key.ValueKind == JsonValueKind.Array)
            {
                var f = key.EnumerateArray().Select(e => Finite(Number(e).GetSingle())).ToArray();
                if (f.Length < 2) throw new FormatException("a curve key needs a time and a value");
                // Missing tangents are 0, but a lone third number serves both sides: [0, 1, 2]
                // gives an in and an out tangent of 2. Numbers after the fourth are ignored.
                keys.Add(new Keyframe(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : (f.Length > 2 ? f[2] : 0f)));
            }
            else
            {
                // In the named form time and value are required, and GetProperty throws
                // KeyNotFoundException without them. Each tangent defaults to 0 on its own, so
                // inTangent is not copied to outTangent here.
                keys.Add(new Keyframe(
                    Finite(Number(key.GetProperty("time")).GetSingle()), Finite(Number(key.GetProperty("value")).GetSingle()),
                    key.TryGetProperty("inTangent", out var i) ? Finite(Number(i).GetSingle()) : 0f,
                    key.TryGetProperty("outTangent", out var o) ? Finite(Number(o).GetSingle()) : 0f));
            }
        }
        return new AnimationCurve(keys.ToArray());
    }
}

/// <summary>Builds template objects from data: kept inactive and outside every scene, ready to be copied.</summary>
internal static class TemplateBuilder
{
    /// <summary>
    /// Works in two passes: BuildObject creates every object and component and queues each
    /// component with its JSON, then the queue is filled from. The queued elements need the
    /// document still open, which LoadFile ensures by calling this inside its using block.
    /// </summary>
    public static GameObject Build(JsonElement root, string resourcePath)
    {
        var pending = new List<(Component Component, JsonElement Json)>();
        var go = BuildObject(root, resourcePath, pending);
        // Fields are set once the whole hierarchy exists, so "#child/path" references resolve.
        foreach (var (component, json) in pending) PopulateWithLocalRefs(component, json, go, resourcePath);
        return go;
    }

    private static GameObject BuildObject(JsonElement json, string context, List<(Component, JsonElement)> pending)
    {
        // An unnamed object takes the last segment of the resource path, so "UI/Panel" gives
        // "Panel"; the same holds for unnamed children, since they receive the same context.
        var name = json.TryGetProperty("name", out var n) ? n.GetString() ?? "Template" : Path.GetFileName(context);
        var go = new GameObject(name, detached: true);
        if (json.TryGetProperty("tag", out var tag)) go.Tag = tag.GetString() ?? "Untagged";
        if (json.TryGetProperty("active", out var active) && !active.GetBoolean()) go.SetActiveSilently(false);
        // A null is refused by Deserialize for value types, so these casts never unbox null; a bad
        // position, rotation or scale fails the template.
        if (json.TryGetProperty("position", out var p)) go.Transform.LocalPosition = (Vector3)AssetSerializer.Deserialize(p, typeof(Vector3), context)!;
        if (json.TryGetProperty("rotation", out var r)) go.Transform.LocalRotation = (Quaternion)AssetSerializer.Deserialize(r, typeof(Quaternion), context)!;
        if (json.TryGetProperty("scale", out var s)) go.Transform.LocalScale = (Vector3)AssetSerializer.Deserialize(s, typeof(Vector3), context)!;
        if (json.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray())
            {
                // A component has no field type to fall back on, so "$type" is required; without
                // it GetProperty throws and LoadFile wraps the error.
                var typeName = c.GetProperty("$type").GetString()!;
                var type = AssetTypes.Resolve(typeName) ?? throw new AssetLoadException(context, $"unknown component type \"{typeName}\"");
                var component = (Component)Activator.CreateInstance(type)!;
                // Callbacks are held back because the component still has its built-in values; its
                // fields are set only in Build's second pass.
                go.AttachComponent(component, runCallbacks: false);
                pending.Add((component, c));
            }
        // Children share the one pending list, so Build receives the components of the whole tree.
        // Each child is attached to its parent only after its own subtree is complete.
        if (json.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                BuildObject(child, context, pending).Transform.AttachChildSilently(go.Transform);
        return go;
    }

    /// <summary>
    /// Matches names to fields as Populate does, but has no lenient mode: the first value that
    /// cannot be read ends the build of the template.
    /// </summary>
    private static void PopulateWithLocalRefs(Component component, JsonElement json, GameObject root, string context)
    {
        var fields = DesignerFields.Of(component.GetType());
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name.StartsWith('$')) continue;
            var field = fields.FirstOrDefault(f => f.Name == property.Name);
            if (field is null) continue;
            // "#child/path" names an object of the template; for other fields (colours) '#' is plain data.
            if (property.Value.ValueKind == JsonValueKind.String && property.Value.GetString()!.StartsWith('#')
                && typeof(EngineObject).IsAssignableFrom(field.FieldType))
            {
                // Only a value given directly to a field is resolved this way; a "#" string inside
                // a list or nested record goes to Deserialize, which reads it as a resource path
                // if an object is expected.
                field.SetValue(component, ResolveLocal(root, property.Value.GetString()!, field.FieldType, context));
                continue;
            }
            field.SetValue(component, AssetSerializer.Deserialize(property.Value, field.FieldType, context));
        }
    }

    /// <summary>"#" is the template root, "#A/B" its descendant by names.</summary>
    private static object? ResolveLocal(GameObject root, string reference, Type type, string context)
    {
        // The search starts at the template's root, not at the object that holds the component.
        // "#" leaves no parts after the split and so stays at the root, and empty parts are
        // dropped, making "#A//B" equal to "#A/B".
        var target = root.Transform;
        foreach (var part in reference[1..].Split('/', StringSplitOptions.RemoveEmptyEntries))
            target = target.Find(part) ?? throw new AssetLoadException(context, $"no object \"{reference}\" in template");
        if (type == typeof(GameObject)) return target.GameObject;
        if (type == typeof(Transform)) return target;
        // For any other type the named object must carry a matching component; failing here keeps
        // a broken reference from becoming a silent null.
        return target.GameObject.GetComponent(type) ?? throw new AssetLoadException(context, $"\"{reference}\" has no {type.Name}");
    }
}
