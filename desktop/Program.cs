using Shardcup.Desktop;
using Shardcup.Platform;

RunOptions options;
try
{
    options = CommandLine.Parse(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"Shardcup: {e.Message}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.HelpText);
    return 0;
}

InputScript? script = null;
if (options.InputScript is { } scriptPath)
{
    try { script = InputScript.Parse(File.ReadAllText(scriptPath), Path.GetFileName(scriptPath)); }
    catch (ScriptException e) { Console.Error.WriteLine($"Shardcup: {e.Message}"); return 2; }
    catch (IOException e) { Console.Error.WriteLine($"Shardcup: cannot read {scriptPath}: {e.Message}"); return 2; }
}

return Runner.Run(options, script);
