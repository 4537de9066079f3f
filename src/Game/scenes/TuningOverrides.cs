using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// Sets named <see cref="ClubTuning"/> values from a small JSON object before the club is built, so two tunings can
/// be played side by side without a rebuild. Names are the static number and list fields ("PlayerSpeed", "HostPrices"),
/// the lists of the upgrades ("CarryUpgrade.Prices") and the areas' economy ("Private.Price", "Streamer.WorkingTime");
/// a list keeps its length. Nested objects read as dotted names, so
/// <c>{"Private": {"Price": 1500}}</c> is <c>{"Private.Price": 1500}</c>. Nothing is set unless every value is good.
/// </summary>
public static class TuningOverrides
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private static readonly string[] AreaValues = [nameof(AreaTuning.Price), nameof(AreaTuning.MoneyMultiplier), nameof(AreaTuning.WorkingTime), nameof(AreaTuning.PayRate)];

    /// <summary>Every name a tuning file may set, in a stable order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var names = TunableFields().Select(f => f.Name).ToList();
            names.AddRange(RecordValues().Select(r => r.Field.Name + "." + r.Property.Name));
            foreach (var area in ClubTuning.Areas)
                names.AddRange(AreaValues.Select(v => area.Kind + "." + v));
            return names;
        }
    }

    /// <summary>Every tunable value as it stands now, as a JSON object a tuning file can start from.</summary>
    public static string Snapshot()
    {
        var values = new Dictionary<string, object?>();
        foreach (var f in TunableFields()) values[f.Name] = f.GetValue(null);
        foreach (var (f, p) in RecordValues()) values[f.Name + "." + p.Name] = p.GetValue(f.GetValue(null));
        foreach (var area in ClubTuning.Areas)
        {
            values[area.Kind + ".Price"] = area.Price;
            values[area.Kind + ".MoneyMultiplier"] = area.MoneyMultiplier;
            values[area.Kind + ".WorkingTime"] = area.WorkingTime;
            values[area.Kind + ".PayRate"] = area.PayRate;
        }
        return JsonSerializer.Serialize(values, Indented);
    }

    /// <summary>Reads the file and applies it; the returned handle puts the previous values back.</summary>
    public static IDisposable ApplyFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TuningException($"cannot read '{path}': {e.Message}");
        }

        return Apply(text);
    }

    /// <summary>Applies a JSON object of named values; the returned handle puts the previous values back.</summary>
    public static IDisposable Apply(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TuningException($"not a JSON object of named values ({e.Message})");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new TuningException("not a JSON object of named values");
            var values = new List<(string Name, JsonElement Value)>();
            Flatten("", document.RootElement, values);

            // Check everything first, so a bad last line leaves the tuning as it was.
            var setters = values.Select(v => Prepare(v.Name, v.Value)).ToList();
            var undo = new List<Action>(setters.Count);
            foreach (var (set, restore) in setters)
            {
                undo.Add(restore);
                set();
            }

            undo.Reverse();
            return new Restore(undo);
        }
    }

    private static void Flatten(string prefix, JsonElement element, List<(string, JsonElement)> into)
    {
        foreach (var property in element.EnumerateObject())
        {
            string name = prefix + property.Name;
            if (property.Value.ValueKind == JsonValueKind.Object)
                Flatten(name + ".", property.Value, into);
            else
                into.Add((name, property.Value));
        }
    }

    private static readonly Type[] ValueTypes = [typeof(int), typeof(float), typeof(int[]), typeof(float[])];

    private static IEnumerable<FieldInfo> StaticFields() =>
        typeof(ClubTuning).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .OrderBy(f => f.MetadataToken);

    private static IEnumerable<FieldInfo> TunableFields() => StaticFields().Where(f => ValueTypes.Contains(f.FieldType));

    /// <summary>Static fields holding a record (an upgrade's tuning), whose number and list properties are tuned as "Field.Property".</summary>
    private static IEnumerable<(FieldInfo Field, PropertyInfo Property)> RecordValues() =>
        from f in StaticFields()
        where f.FieldType.GetMethod("<Clone>$") is not null
        from p in f.FieldType.GetProperties(BindingFlags.Public | BindingFlags.Instance)
        where p.CanWrite && ValueTypes.Contains(p.PropertyType)
        select (f, p);

    private static (Action Set, Action Restore) Prepare(string name, JsonElement value)
    {
        var field = TunableFields().FirstOrDefault(f => f.Name == name);
        if (field is not null)
        {
            object? before = field.GetValue(null);
            object after = Parse(name, value, field.FieldType, before);
            return (() => field.SetValue(null, after), () => field.SetValue(null, before));
        }

        var (recordField, property) = RecordValues().FirstOrDefault(r => r.Field.Name + "." + r.Property.Name == name);
        if (recordField is not null)
        {
            object before = recordField.GetValue(null)!;
            object after = Parse(name, value, property.PropertyType, property.GetValue(before));
            // A copy of the record as it stands when set (another value of the same record may come first), so the
            // shipped instance is never changed and restoring is putting it back.
            var clone = recordField.FieldType.GetMethod("<Clone>$")!;
            return (() =>
            {
                object copy = clone.Invoke(recordField.GetValue(null), null)!;
                property.SetValue(copy, after);
                recordField.SetValue(null, copy);
            }, () => recordField.SetValue(null, before));
        }

        int dot = name.IndexOf('.', StringComparison.Ordinal);
        if (dot > 0 && Enum.TryParse<AreaKind>(name[..dot], ignoreCase: false, out var kind) && Enum.IsDefined(kind))
        {
            string part = name[(dot + 1)..];
            if (AreaValues.Contains(part))
            {
                int index = (int)kind;
                double number = Number(name, value, part != nameof(AreaTuning.WorkingTime));
                var before = ClubTuning.Areas[index];
                return (() => ClubTuning.Areas[index] = With(ClubTuning.Areas[index], part, number), () => ClubTuning.Areas[index] = before);
            }
        }

        throw new TuningException($"unknown tuning value '{name}'; known values: {string.Join(", ", Names)}");
    }

    /// <summary>A value of the field's own type. Lists keep their length: levels and prices are read side by side.</summary>
    private static object Parse(string name, JsonElement value, Type type, object? current)
    {
        if (type == typeof(int)) return (int)Number(name, value, whole: true);
        if (type == typeof(float)) return (float)Number(name, value, whole: false);
        if (value.ValueKind != JsonValueKind.Array)
            throw new TuningException($"'{name}' needs a list of numbers, not {Describe(value)}");
        int length = (current as Array)?.Length ?? 0;
        if (value.GetArrayLength() != length)
            throw new TuningException($"'{name}' needs a list of {length} numbers, not {value.GetArrayLength()}");
        double[] items = value.EnumerateArray().Select((v, i) => Element(name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", v, type == typeof(int[]))).ToArray();
        return type == typeof(int[]) ? items.Select(x => (int)x).ToArray() : items.Select(x => (float)x).ToArray();
    }

    private static AreaTuning With(AreaTuning area, string part, double number) => part switch
    {
        nameof(AreaTuning.Price) => area with { Price = (int)number },
        nameof(AreaTuning.MoneyMultiplier) => area with { MoneyMultiplier = (int)number },
        nameof(AreaTuning.PayRate) => area with { PayRate = (int)number },
        _ => area with { WorkingTime = (float)number },
    };

    /// <summary>Whole numbers (prices, counts) may be 0; times, speeds and intervals must be above 0, or the club stalls or spins.</summary>
    private static double Number(string name, JsonElement value, bool whole)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw new TuningException($"'{name}' needs a number, not {Describe(value)}");
        if (whole)
        {
            if (!value.TryGetInt32(out int count))
                throw new TuningException($"'{name}' needs a whole number, not {value.GetRawText()}");
            if (count < 0)
                throw new TuningException($"'{name}' cannot be negative ({count})");
            return count;
        }

        double real = value.GetDouble();
        if (!double.IsFinite(real) || real <= 0 || real > float.MaxValue)
            throw new TuningException($"'{name}' needs a number above 0, not {real.ToString(CultureInfo.InvariantCulture)}");
        return real;
    }

    /// <summary>An entry of a list: prices are whole and not negative; bonuses may be 0 (a first level adds nothing).</summary>
    private static double Element(string name, JsonElement value, bool whole)
    {
        if (whole) return Number(name, value, whole: true);
        if (value.ValueKind != JsonValueKind.Number)
            throw new TuningException($"'{name}' needs a number, not {Describe(value)}");
        double real = value.GetDouble();
        if (!double.IsFinite(real) || real < 0 || real > float.MaxValue)
            throw new TuningException($"'{name}' needs a number, 0 or more, not {real.ToString(CultureInfo.InvariantCulture)}");
        return real;
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "null",
    };

    private sealed class Restore(List<Action> undo) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            foreach (var action in undo) action();
        }
    }
}
