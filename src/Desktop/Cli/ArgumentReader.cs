namespace Velvetine.Desktop.Cli;

/// <summary>
/// Walks a command line the way every command of ours reads it: "--name value" or "--name=value", each option at
/// most once, anything unknown refused with a line that says so.
/// </summary>
internal sealed class ArgumentReader
{
    private readonly IReadOnlyList<string> args;
    private readonly string prefix;
    private readonly Func<string, bool> known;
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private int index = -1;
    private string? inlineValue;

    /// <param name="prefix">put before every message ("balance: "), or empty</param>
    /// <param name="known">whether a name is an option of this command</param>
    public ArgumentReader(IReadOnlyList<string> args, string prefix, Func<string, bool> known)
    {
        this.args = args;
        this.prefix = prefix;
        this.known = known;
    }

    /// <summary>The options read so far.</summary>
    public IReadOnlySet<string> Seen => seen;

    /// <summary>True when the option just read was written as "--name=value".</summary>
    public bool HasInlineValue => inlineValue is not null;

    /// <summary>Moves to the next option; false at the end of the line.</summary>
    public bool TryNext(out string name)
    {
        index++;
        inlineValue = null;
        if (index >= args.Count)
        {
            name = "";
            return false;
        }

        string arg = args[index];
        name = arg;
        int eq = arg.IndexOf('=', StringComparison.Ordinal);
        if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
        {
            name = arg[..eq];
            inlineValue = arg[(eq + 1)..];
        }

        if (!name.StartsWith('-'))
            throw Fail($"unexpected argument '{arg}'");
        if (!known(name))
            throw Fail($"unknown option '{name}'");
        if (!seen.Add(name))
            throw Fail($"{name} given more than once");
        return true;
    }

    /// <summary>The value of the option just read: after its '=' or the next argument, which may not be an option.</summary>
    public string Value(string name)
    {
        if (inlineValue is not null)
            return inlineValue;
        if (index + 1 >= args.Count || args[index + 1].StartsWith("--", StringComparison.Ordinal))
            throw Fail($"{name} needs a value");
        return args[++index];
    }

    /// <summary>The next <paramref name="count"/> arguments as the option's values, none of them an option.</summary>
    public string[]? Values(int count)
    {
        if (inlineValue is not null || index + count >= args.Count)
            return null;
        for (int k = 1; k <= count; k++)
        {
            if (args[index + k].StartsWith("--", StringComparison.Ordinal))
                return null;
        }
        string[] values = new string[count];
        for (int k = 0; k < count; k++) values[k] = args[index + 1 + k];
        index += count;
        return values;
    }

    public UsageException Fail(string message) => new(prefix + message);
}
