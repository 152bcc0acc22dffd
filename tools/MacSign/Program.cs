/*
 * Signs the single bundle named on the command line, exiting 0 when signed, 1 on a SignException
 * and 2 on bad usage.
 */
using Shardcup.MacSign;

if (args.Length != 1 || !Directory.Exists(Path.Combine(args[0], "Contents")))
{
    Console.Error.WriteLine("usage: MacSign Name.app   (ad-hoc signs the bundle's code and seals its resources)");
    return 2;
}
try
{
    BundleSigner.Sign(args[0]);
    return 0;
}
catch (SignException e)
{
    Console.Error.WriteLine($"MacSign: {e.Message}");
    return 1;
}
