/*
 * Scans this test assembly by reflection for classes with a public method marked as a window or
 * audio-device fact, and fails with their names if one is outside the shared-window collection.
 */
using System.Reflection;
using Shardcup.Tests.Audio;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Window;

public class SharedWindowTests
{
    /// <summary>Two windows (or two audio devices) open at once crash the test process: their tests must take turns.</summary>
    [Fact]
    public void Every_test_class_that_opens_the_window_or_the_audio_device_takes_turns()
    {
        // A class in some other collection counts as a stray too, since xUnit may run different
        // collections in parallel.
        var strays = typeof(SharedWindowTests).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.GetCustomAttribute<WindowFactAttribute>() is not null || m.GetCustomAttribute<AudioDeviceFactAttribute>() is not null))
            .Where(t => t.GetCustomAttribute<CollectionAttribute>() is null || !t.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute) && (string?)a.ConstructorArguments[0].Value == SharedWindow.Name))
            .Select(t => t.Name)
            .ToList();
        Assert.True(strays.Count == 0, "not in the shared-window collection: " + string.Join(", ", strays));
    }
}
