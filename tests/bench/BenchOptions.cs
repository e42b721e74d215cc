using System.Globalization;

namespace Tilefall.Bench;

/// <summary>The "--name value" options that follow a benchmark's name.</summary>
public sealed class BenchOptions
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <param name="known">The option names the benchmark reads; any other is refused, so a misspelt one is not silently ignored.</param>
    public BenchOptions(ReadOnlySpan<string> args, params string[] known)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
                throw new BenchUsageException($"expected '--name value', got '{args[i]}'");
            var name = args[i][2..];
            if (Array.IndexOf(known, name) < 0)
                throw new BenchUsageException($"unknown option '--{name}' (this benchmark takes {string.Join(", ", known.Select(k => "--" + k))})");
            _values[name] = args[++i];
        }
    }

    public string? Text(string name) => _values.TryGetValue(name, out var text) ? text : null;

    public int Int(string name, int fallback)
    {
        if (!_values.TryGetValue(name, out var text)) return fallback;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value <= 0)
            throw new BenchUsageException($"--{name} needs a positive whole number, got '{text}'");
        return value;
    }
}
