using Shardcup.Tests.Support;

namespace Shardcup.Tests.Release;

/// <summary>How the tests run another program: to its end, with what it wrote, whatever it leaves behind.</summary>
public class LaunchTests
{
    [Fact]
    public void A_program_that_leaves_a_process_holding_its_output_still_returns_once_it_has_ended()
    {
        // the shell ends at once; the sleep it started keeps the shell's output and error pipes open, as Wine's server does
        var (code, output) = PublishedGame.Launch("sh", ["-c", "sleep 3600 & echo $!; echo ended; echo said >&2; exit 3"], TimeSpan.FromMinutes(2));
        var sleeper = int.Parse(output.Split('\n')[0], System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Assert.Equal(3, code);
            Assert.Equal(["ended", "said"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1));
        }
        finally { System.Diagnostics.Process.GetProcessById(sleeper).Kill(); }
    }
}
