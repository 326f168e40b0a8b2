/*
 * Checks that an asset is found by the path it was registered under, and that a malformed or
 * unknown path gives null and a logged error instead of an exception.
 */
namespace Emberhall.Engine.Tests.Storage;

public class AssetsTests
{
    [Theory]
    [InlineData("UI/Icons/Sword", true)]
    [InlineData("UI/Icons/../../secret", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("UI//Sword", false)]
    [InlineData("UI\\Icons\\Sword", false)]
    [InlineData("C:/Icons/Sword", false)]
    [InlineData("", false)]
    [InlineData("UI/./Sword", false)]
    public void Paths_that_leave_their_folder_are_refused(string path, bool valid)
    {
        using var world = new World();
        world.Assets.Register("UI/Icons/Sword", "sword icon");
        string? loaded = world.Assets.Load<string>(path);
        Assert.Equal(valid ? "sword icon" : null, loaded);
        // The refusal must be logged exactly when the path is invalid, which tells a refused path
        // from one that is merely not found.
        Assert.Equal(!valid, world.Memory.Contains($"Refused asset path \"{path}\".", LogLevel.Error));
    }

    [Fact]
    public void A_missing_asset_is_logged_and_null()
    {
        using var world = new World();
        Assert.Null(Assets.Load<string>("UI/Icons/Axe"));
        Assert.True(world.Memory.Contains("Asset not found: \"UI/Icons/Axe\" (String).", LogLevel.Error));
    }
}
