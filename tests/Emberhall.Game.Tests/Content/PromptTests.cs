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

    /// <summary>A prompt built on a hidden panel was hooked up and worded with the panel: its first showing in play
    /// makes no handler and no text.</summary>
    [Fact]
    public void A_prompt_first_shown_in_play_allocates_nothing_and_shows_its_key()
    {
        using var world = new World();
        GameContent.Register(world);
        var hud = PrinceStatusHud.Build();
        world.StepFrames(3, Dt);
        var label = hud.InteractionButton.GetComponentInChildren<Text>(includeInactive: true)!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        hud.InteractionPanel.SetActive(true);
        world.Step(Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("Use   [E]", label.Value);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_dialogue_hint_names_the_interact_key_draws_the_pad_buttons_says_tap_for_touch_and_follows_rebinding()
    {
        using var world = new World();
        GameContent.Register(world);
        var hud = DialogueHud.Build(null);
        hud.Panel.SetActive(true);
        world.Step(Dt);
        var input = world.GetSystem<InputSystem>();
        var d = input.Devices;
        var prompt = hud.Hint;
        var (words, glyph, also) = (prompt.label!, prompt.glyph!, prompt.alsoGlyph!);
        Assert.Equal("E / click: continue", words.Value);
        Assert.False(glyph.GameObject.ActiveSelf);
        Assert.False(also.GameObject.ActiveSelf);

        // A pad: Interact's button beside the South that hurries the panel too.
        d.GamepadConnected = true;
        d.SetGamepadButton(GamepadButton.East, true);
        world.Step(Dt);
        Assert.Equal("continue", words.Value);
        Assert.True(glyph.GameObject.ActiveSelf);
        Assert.Same(PadGlyphs.Of(GamepadButton.North), glyph.Sprite);
        Assert.True(also.GameObject.ActiveSelf);
        Assert.Same(PadGlyphs.Of(GamepadButton.South), also.Sprite);
        // Interact on South itself: one glyph, not the same one twice.
        input.Rebind("Interact", 1, "Pad/South");
        Assert.Same(PadGlyphs.Of(GamepadButton.South), glyph.Sprite);
        Assert.False(also.GameObject.ActiveSelf);
        input.Rebind("Interact", 1, "Pad/DpadLeft");
        Assert.Same(PadGlyphs.Of(GamepadButton.DpadLeft), glyph.Sprite);
        Assert.Same(PadGlyphs.Of(GamepadButton.South), also.Sprite);
        // With no pad binding South still hurries the panel, and it stands next to the words.
        input.Unbind("Interact", 1);
        Assert.Same(PadGlyphs.Of(GamepadButton.South), glyph.Sprite);
        Assert.False(also.GameObject.ActiveSelf);
        Assert.Equal("continue", words.Value);

        // Back on the keyboard, the rebound key by name; with none, the click alone.
        d.SetGamepadButton(GamepadButton.East, false);
        d.SetKey(Key.A, true);
        world.Step(Dt);
        Assert.Equal("E / click: continue", words.Value);
        Assert.False(glyph.GameObject.ActiveSelf);
        input.Rebind("Interact", 0, "Key/F");
        Assert.Equal("F / click: continue", words.Value);
        input.Unbind("Interact", 0);
        Assert.Equal("click: continue", words.Value);

        // Touch: a tap on the panel hurries it.
        d.SetTouches([new TouchPoint(0, new Vector2(10, 10))]);
        world.Step(Dt);
        Assert.Equal("tap: continue", words.Value);
        Assert.True(words.GameObject.ActiveSelf);
        Assert.False(glyph.GameObject.ActiveSelf);
        Assert.False(also.GameObject.ActiveSelf);
    }
}
