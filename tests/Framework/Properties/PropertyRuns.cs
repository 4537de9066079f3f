using CsCheck;

namespace Velvetine.Tests.Framework.Properties;

/// <summary>
/// Runs a property over a fixed list of generated cases: case i comes from seed i of its stream, so every run checks
/// the same cases, and a failure names the seed that rebuilds it (<c>Sample(..., seed: "...")</c>).
/// </summary>
internal static class PropertyRuns
{
    public static void Check<T>(Gen<T> gen, Action<T> property, int cases = 300, uint stream = 1)
    {
        for (ulong i = 0; i < (ulong)cases; i++)
            gen.Sample(property, seed: new PCG(stream, i).ToString(), iter: 1, threads: 1);
    }
}
