using Emberhall.Engine;

namespace Emberhall.Game.Flow.Dialogue;

/// <summary>
/// The dialogue panel the NPCs show: each line an NPC puts into <see cref="line"/> is typed out by
/// <see cref="typing"/>, and the reader may hurry it with Interact, the pad's South button, a click or a touch on the
/// panel: the first press shows the line whole, the next moves on to the following line; one press a frame counts,
/// however many of them came together. The presses are read from the devices and the
/// actions, not through the prince's input messages, which are off while an NPC speaks.
/// </summary>
public sealed class DialoguePanel : Behaviour, IPointerDownHandler
{
    /// <summary>Where the speaking NPC puts its line (not drawn itself).</summary>
    public Text? line;
    public TypingEffect? typing;

    InputSystem? input;
    InputAction? interact;
    string? typed;
    bool nextLine;
    int hurriedFrame = -1;

    protected override void Awake()
    {
        input = GameObject.World.GetSystem<InputSystem>();
        interact = input.GetAction(Player.PlayerActions.Interact);
    }

    protected override void OnDisable()
    {
        // Shown again, the panel types its line afresh and owes no press from before.
        typed = null;
        nextLine = false;
    }

    // After the routines, so a line put in this frame starts typing in this frame.
    protected override void LateUpdate()
    {
        if (line != null && typing != null && !ReferenceEquals(line.Value, typed))
        {
            typed = line.Value;
            typing.fullText = typed;
            typing.StartTyping();
            nextLine = false;
            return;
        }
        if (Pressed()) Hurry();
    }

    // A touch on the panel (or a click on it) hurries it as a press does.
    public void OnPointerDown(PointerEventData e) => Hurry();

    /// <summary>Shows the typing line whole, or asks for the next line when it already stands whole.</summary>
    public void Hurry()
    {
        int frame = GameObject.World.Clock.FrameCount;
        if (frame == hurriedFrame) return;
        hurriedFrame = frame;
        if (typing != null && typing.IsTyping) typing.Complete();
        else nextLine = true;
    }

    /// <summary>Whether the reader asked to move on; the request is used up by asking.</summary>
    public bool TakeNextLine()
    {
        bool asked = nextLine;
        nextLine = false;
        return asked;
    }

    bool Pressed()
    {
        if (interact is { WasPressedThisFrame: true }) return true;
        var devices = input?.Devices;
        return devices != null && (devices.GetGamepadButtonDown(GamepadButton.South) || devices.GetMouseButtonDown(MouseButton.Left));
    }
}
