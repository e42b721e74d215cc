using System.CommandLine;
using System.CommandLine.Invocation;

namespace Tilefall.Desktop;

/// <summary>
/// The library's --help and --version, except that they no longer hide the command line's
/// other errors: "--help --bogus" is a bad command line, not a request for help.
/// </summary>
public sealed class HelpAfterChecks(SynchronousCommandLineAction inner) : SynchronousCommandLineAction
{
    public override bool ClearsParseErrors => false;

    public override int Invoke(ParseResult parseResult) => inner.Invoke(parseResult);
}
