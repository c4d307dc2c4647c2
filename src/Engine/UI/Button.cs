namespace Engine;

/// <summary>
/// A pressable control on a canvas. A press on it goes to it and not to the world behind; the click
/// comes on release over the button. Its picture darkens while pressed and dims while not interactable.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> clicks = new();

    /// <summary>Non-interactable buttons are shown dimmed and ignore presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer that pressed it is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>How many presses it has taken: tells one press from the next, even when nothing saw the release between.</summary>
    public int PressCount { get; internal set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.55f);

    /// <summary>Clicks bound in the scene data, called in order.</summary>
    public void OnClick(Action action) => clicks.Add(action);

    public void ClearClicks() => clicks.Clear();

    /// <summary>True when the button can be pressed now.</summary>
    public bool IsUsable => IsActiveAndEnabled && Interactable;

    /// <summary>The tint the host multiplies into the button's picture now.</summary>
    public Color CurrentTint => !Interactable || !Enabled ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    /// <summary>The area that takes presses: the element on the button's own object.</summary>
    public UIElement? HitArea => SceneObject.GetComponent<Image>() ?? (UIElement?)SceneObject.GetComponent<UIElement>();

    /// <summary>Runs the bound clicks as a press and release would.</summary>
    public void Click()
    {
        var before = World.EnterScene(IsAttached ? SceneObject.Scene : null);
        for (int i = 0; i < clicks.Count; i++)
        {
            try
            {
                clicks[i]();
            }
            catch (Exception e)
            {
                World.ReportException($"a click of {this}", e);
            }
        }
        World.LeaveScene(before);
    }
}
