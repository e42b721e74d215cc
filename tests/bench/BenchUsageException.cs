namespace Tilefall.Bench;

/// <summary>A bad benchmark command line: reported with the usage, exit code 2. Anything else a benchmark throws is a crash.</summary>
public sealed class BenchUsageException(string message) : Exception(message);
