/*
 * Checks the arguments, fills in defaults and hands the console's input and output to a session,
 * exiting with 2 on bad arguments.
 */
using System.Globalization;
using Digtown.DebugConsole;

const string usage = """
    usage: DebugConsole [HOST] [PORT]
      connects to the debug command service of a running Digtown (default 127.0.0.1 10086);
      start the game with --enable-command to switch the service on
    """;

if (args.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine(usage + "\n" + ConsoleSession.Help);
    return 0;
}
if (args.Length > 2)
{
    Console.Error.WriteLine(usage);
    return 2;
}
string host = args.Length > 0 ? args[0] : "127.0.0.1";
int port = 10086;
// With one argument or none the default port stays. NumberStyles.None admits digits only, so "+80"
// and "-1" fail to parse, while "0" and "65536" fail the range.
if (args.Length > 1 && !(int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535))
{
    Console.Error.WriteLine($"DebugConsole: '{args[1]}' is not a port (1 to 65535)\n{usage}");
    return 2;
}
return await new ConsoleSession(host, port, Console.In, Console.Out).RunAsync();
