using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// Sets named <see cref="ClubTuning"/> values from a small JSON object before the club is built, so two tunings can
/// be played side by side without a rebuild. Names are the static fields ("PlayerSpeed", "SpawnInterval") and the
/// areas' economy ("Private.Price", "Streamer.WorkingTime"); nested objects read as dotted names, so
/// <c>{"Private": {"Price": 1500}}</c> is <c>{"Private.Price": 1500}</c>. Nothing is set unless every value is good.
/// </summary>
public static class TuningOverrides
{
    private static readonly string[] AreaValues = [nameof(AreaTuning.Price), nameof(AreaTuning.MoneyMultiplier), nameof(AreaTuning.WorkingTime), nameof(AreaTuning.PayRate)];

    /// <summary>Every name a tuning file may set, in a stable order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var names = TunableFields().Select(f => f.Name).ToList();
            foreach (var area in ClubTuning.Areas)
                names.AddRange(AreaValues.Select(v => area.Kind + "." + v));
            return names;
        }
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
            var name = prefix + property.Name;
            if (property.Value.ValueKind == JsonValueKind.Object)
                Flatten(name + ".", property.Value, into);
            else
                into.Add((name, property.Value));
        }
    }

    private static IEnumerable<FieldInfo> TunableFields() =>
        typeof(ClubTuning).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsLiteral && !f.IsInitOnly && (f.FieldType == typeof(int) || f.FieldType == typeof(float)))
            .OrderBy(f => f.MetadataToken);

    private static (Action Set, Action Restore) Prepare(string name, JsonElement value)
    {
        var field = TunableFields().FirstOrDefault(f => f.Name == name);
        if (field is not null)
        {
            var number = Number(name, value, field.FieldType == typeof(int));
            var before = field.GetValue(null);
            var after = field.FieldType == typeof(int) ? (object)(int)number : (float)number;
            return (() => field.SetValue(null, after), () => field.SetValue(null, before));
        }

        var dot = name.IndexOf('.', StringComparison.Ordinal);
        if (dot > 0 && Enum.TryParse<AreaKind>(name[..dot], ignoreCase: false, out var kind) && Enum.IsDefined(kind))
        {
            var part = name[(dot + 1)..];
            if (AreaValues.Contains(part))
            {
                var index = (int)kind;
                var number = Number(name, value, part != nameof(AreaTuning.WorkingTime));
                var before = ClubTuning.Areas[index];
                return (() => ClubTuning.Areas[index] = With(ClubTuning.Areas[index], part, number), () => ClubTuning.Areas[index] = before);
            }
        }

        throw new TuningException($"unknown tuning value '{name}'; known values: {string.Join(", ", Names)}");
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
            if (!value.TryGetInt32(out var count))
                throw new TuningException($"'{name}' needs a whole number, not {value.GetRawText()}");
            if (count < 0)
                throw new TuningException($"'{name}' cannot be negative ({count})");
            return count;
        }

        var real = value.GetDouble();
        if (!double.IsFinite(real) || real <= 0 || real > float.MaxValue)
            throw new TuningException($"'{name}' needs a number above 0, not {real.ToString(CultureInfo.InvariantCulture)}");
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
