using Shardcup.Desktop;

return Launcher.Main(args);
