/*
 * Runs DeviceIdentity.Load over a device-id file already on disk: an id of 16 to 64 letters and
 * digits comes back unchanged, and one that is too short, hyphenated or 65 characters long gives
 * way to a new one.
 */
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;
using Tessera.Engine.Tests.Storage;

namespace Tessera.Engine.Tests.Platform;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("f94cadf3b3774bde8920cd1f90a8e7b8", true)]
    [InlineData("short", false)]
    [InlineData("f94cadf3-b377-4bde-8920-cd1f90a8e7b8", false)]
    // The score server takes at most 64 characters: a longer id would have every report refused.
    [InlineData("a123456789b123456789c123456789d123456789e123456789f123456789g1234", false)]
    public void AKeptIdIsReusedOnlyWhenTheScoreServerTakesIt(string kept, bool reused)
    {
        var data = new DataFolder(temp.PathOf("data"));
        Directory.CreateDirectory(data.Root);
        File.WriteAllText(data.PathOf("device-id"), kept);

        string id = DeviceIdentity.Load(data);

        Assert.Equal(reused, id == kept);
        Assert.Matches("^[A-Za-z0-9]{16,64}$", id);
        // Load must leave on disk the id it returned, or the next call would give another.
        Assert.Equal(id, File.ReadAllText(data.PathOf("device-id")));
    }
}
