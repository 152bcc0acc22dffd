using Xunit;
namespace Shardcup.Tests.Window;

/// <summary>A test that opens a real window: skipped where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY: run under xvfb-run to open windows";
    }
}
