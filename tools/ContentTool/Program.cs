/*
 * Finds the checkout, then runs the command named by the first argument. The exit code is 0 on
 * success, 1 when a command throws ContentException, whose message alone is printed, and 2 for
 * wrong usage.
 */
using Shardcup.ContentTool;
using Shardcup.ContentTool.Atlases;
using Shardcup.ContentTool.Audio;
using Shardcup.ContentTool.Fonts;
using Shardcup.ContentTool.Icons;

var command = args.Length > 0 ? args[0] : "";
var root = RepoRoot.Find();
try
{
    switch (command)
    {
        case "atlases":
            AtlasCommand.Run(root);
            break;
        case "audio":
            AudioCommand.Run(root);
            break;
        case "fonts":
            FontCommand.Run(root);
            break;
        case "icon":
            IconCommand.Run(root);
            break;
        // Stops at the first step that throws, so the later ones do not run.
        case "all":
            AtlasCommand.Run(root);
            AudioCommand.Run(root);
            FontCommand.Run(root);
            IconCommand.Run(root);
            break;
        case "preview":
            PreviewCommand.Run(root, args.Length > 1 ? args[1] : "/tmp");
            break;
        // With fewer than four arguments the guard fails and the usage text appears. The scale is
        // parsed culture-independently, so "1.5" means the same on any machine.
        case "closeup" when args.Length >= 4:
            CloseUpCommand.Run(args[1], float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args[3..]);
            break;
        default:
            Console.Error.WriteLine("usage: ContentTool atlases | audio | fonts | icon | all | preview [output-folder] | closeup out.png scale a.svg [b.svg ...]");
            return 2;
    }
    return 0;
}
catch (ContentException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
