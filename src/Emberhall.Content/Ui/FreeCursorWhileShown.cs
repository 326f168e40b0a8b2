using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>
/// Frees the cursor while its panel is shown (the stats panel, the death panel), so the mouse can press the
/// panel's buttons, and puts the lock back as it was when the panel hides. The lock is held off every frame, since
/// regaining the window's focus asks for it again.
/// </summary>
public sealed class FreeCursorWhileShown : Behaviour
{
    bool lockedBefore;
    InputSystem? input;

    protected override void OnEnable()
    {
        input = GameObject.World.GetSystem<InputSystem>();
        lockedBefore = input.CursorLockRequested;
        input.CursorLockRequested = false;
    }

    protected override void LateUpdate()
    {
        if (input is { CursorLockRequested: true })
        {
            // Something asked for the lock while the panel is up: it is theirs again once the panel hides.
            lockedBefore = true;
            input.CursorLockRequested = false;
        }
    }

    protected override void OnDisable()
    {
        if (input != null) input.CursorLockRequested = lockedBefore;
    }
}
