/*
 * Passes the command line to Launcher.Run and exits with its result.
 */
using Shardcup.Desktop;

return Launcher.Run(args);
