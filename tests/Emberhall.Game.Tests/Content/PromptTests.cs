using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Player;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;

namespace Emberhall.Game.Tests.Content;

/// <summary>The HUD's prompts follow the device used last and the player's bindings.</summary>
public class PromptTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void The_use_prompt_shows_the_key_the_pad_glyph_or_only_its_word_and_follows_rebinding()
    {
        using var world = new World();
        GameContent.Register(world);
        var hud = PrinceStatusHud.Build();
        hud.InteractionPanel.SetActive(true);
        world.Step(Dt);
        var input = world.GetSystem<InputSystem>();
        var d = input.Devices;
        var prompt = hud.InteractionButton.GetComponent<ActionPrompt>()!;
        var label = hud.InteractionButton.GetComponentInChildren<Text>()!;
        var glyph = prompt.glyph!;
        Assert.Equal("Use   [E]", label.Value);
        Assert.False(glyph.GameObject.ActiveSelf);

        d.GamepadConnected = true;
        d.SetGamepadButton(GamepadButton.South, true);
        world.Step(Dt);
        Assert.Equal("Use", label.Value);
        Assert.True(glyph.GameObject.ActiveSelf);
        Assert.Same(PadGlyphs.Of(GamepadButton.North), glyph.Sprite);
        input.Rebind("Interact", 1, "Pad/DpadLeft"); // follows rebinding at once
        Assert.Same(PadGlyphs.Of(GamepadButton.DpadLeft), glyph.Sprite);

        d.SetGamepadButton(GamepadButton.South, false);
        d.SetKey(Key.A, true);
        world.Step(Dt);
        input.Rebind("Interact", 0, "Key/F");
        Assert.Equal("Use   [F]", label.Value);
        Assert.False(glyph.GameObject.ActiveSelf);

        // On touch the on-screen button is the prompt: its word stays, the key goes; a slot's badge hides.
        d.SetTouches([new TouchPoint(0, new Vector2(10, 10))]);
        world.Step(Dt);
        Assert.Equal("Use", label.Value);
        Assert.False(glyph.GameObject.ActiveSelf);
        var badge = hud.HealSlot.GetComponentInChildren<ActionPrompt>()!;
        Assert.False(badge.label!.GameObject.ActiveSelf);

        // Hidden while the panel is down, it catches up when shown again.
        hud.InteractionPanel.SetActive(false);
        d.ClearTouches();
        d.SetKey(Key.A, false);
        world.Step(Dt);
        d.SetKey(Key.B, true);
        world.Step(Dt);
        hud.InteractionPanel.SetActive(true);
        Assert.Equal("Use   [F]", label.Value);
        Assert.Equal("Q", badge.label!.Value);
    }
}
