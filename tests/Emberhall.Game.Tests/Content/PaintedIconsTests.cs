/*
 * Checks that the painted icons load by name with real pictures, that three weapon icons differ
 * from one another, and that a path climbing out of the icon folder is refused. Every test
 * registers the game's content on a fresh world before it asks `Assets` for a sprite. Pictures are
 * judged by their raw pixel bytes, not by any stored reference image.
 */
using Emberhall.Content;
using Emberhall.Content.Icons;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Content;

public class PaintedIconsTests
{
    [Theory]
    [InlineData("Sword")]
    [InlineData("Shield")]
    [InlineData("Potion")]
    [InlineData("Key")]
    [InlineData("FireSkill")]
    [InlineData("EnergyOrb")]
    [InlineData("HealthOrb")]
    [InlineData("Spear")]
    [InlineData("Axe")]
    public void Icons_are_served_by_name_and_are_painted(string name)
    {
        using var world = new World();
        GameContent.Register(world);
        var sprite = Assets.Load<Sprite>(PaintedIcons.Folder + name);
        Assert.NotNull(sprite);
        // Painted, not blank: some pixels are opaque and some are clear.
        int opaque = 0, clear = 0;
        // The fourth byte of every four is read, the pixel's alpha. Values from 1 to 200, such as
        // soft edges, count for neither side.
        for (int i = 3; i < sprite!.Pixels.Length; i += 4)
        {
            if (sprite.Pixels[i] > 200) opaque++;
            else if (sprite.Pixels[i] == 0) clear++;
        }
        Assert.True(opaque > 200 && clear > 200, $"{name}: {opaque} opaque, {clear} clear pixels");
    }

    [Fact]
    public void Each_weapon_the_chapter_gives_shows_a_picture_of_its_own()
    {
        using var world = new World();
        GameContent.Register(world);
        // The yard's chest, the steward and the herald: a slot of one must never look like a slot of another.
        string[] icons = [Emberhall.Content.Stages.GatehouseChests.Rewards[0].Icon, Emberhall.Content.Stages.GatehouseStewardBuilder.ItemIcon, Emberhall.Content.Stages.CourtyardHeraldBuilder.ItemIcon];
        Assert.Equal(icons.Length, icons.Distinct().Count());
        var pixels = icons.Select(n => Assets.Load<Sprite>(PaintedIcons.Folder + n)!.Pixels).ToArray();
        // Distinct names could still lead to one picture, so each pair is compared byte by byte:
        // 0-1, 0-2 and 1-2.
        for (int i = 0; i < pixels.Length; i++)
            for (int k = i + 1; k < pixels.Length; k++)
                Assert.False(pixels[i].AsSpan().SequenceEqual(pixels[k]), $"{icons[i]} and {icons[k]} are the same picture");
    }

    [Fact]
    public void A_path_outside_the_icons_is_refused_and_logged()
    {
        using var world = new World();
        GameContent.Register(world);
        Assert.Null(Assets.Load<Sprite>("UI/Icons/../Panel"));
        Assert.True(world.Memory.Contains("Refused asset path \"UI/Icons/../Panel\"."));
        // The same asset loads by its plain path, so the null above comes from the path's form and
        // not from a missing panel.
        Assert.NotNull(Assets.Load<Sprite>("UI/Panel"));
    }
}
