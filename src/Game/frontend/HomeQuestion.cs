using Engine;

namespace FrostyKitchen.FrontEnd;

/// <summary>
/// The question before leaving a line or a small game for the main menu, asked without words: a big tick
/// leaves, a big cross stays. While it is up it covers the game, which waits behind it exactly as it was
/// (time, sound, presses and per-frame work all hold). The back key asks it and answers "stay".
/// </summary>
public sealed partial class HomeQuestion : Component
{
    /// <summary>The scene the tick goes to.</summary>
    public string home = "";

    /// <summary>The question's own canvas, raised above every other one while it asks.</summary>
    public Canvas? canvas;

    public bool IsAsking => SceneObject.ActiveSelf && World.Modal == SceneObject;

    /// <summary>Asks, unless something else already covers the game.</summary>
    public void Open()
    {
        if (World.Modal is not null) return;
        if (canvas is not null)
        {
            int top = int.MinValue;
            foreach (var c in World.Canvases)
                if (c != canvas && c.IsActiveAndEnabled) top = Math.Max(top, c.SortingOrder);
            if (top != int.MinValue) canvas.SortingOrder = top + 1;
        }
        SceneObject.SetActive(true);
        World.Modal = SceneObject;
    }

    /// <summary>The cross: the question goes and the game carries on where it was.</summary>
    public void Stay()
    {
        if (World.Modal == SceneObject) World.Modal = null;
        SceneObject.SetActive(false);
    }

    /// <summary>The tick: home at once; the game stays held until its scene is gone.</summary>
    public void Leave()
    {
        if (!IsAsking) return;
        World.Scenes.Load(home);
    }

    protected override void Update()
    {
        if (IsAsking && World.Input.ModalBackDown) Stay();
    }

    protected override void OnDisable()
    {
        if (World.Modal == SceneObject) World.Modal = null;
    }
}

/// <summary>
/// On a Home button: a press, or the back key, asks <see cref="HomeQuestion"/> first. The back key waits
/// while a finger holds something, so a drag in the middle is never let go by it.
/// </summary>
public sealed class HomeButton : Component
{
    public HomeQuestion? question;

    public void Ask() => question?.Open();

    protected override void Update()
    {
        if (World.Input.BackDown && !World.Input.PointerHeld) Ask();
    }
}

/// <summary>
/// On a back button: the back key presses it, as a tap would. Panels open over the screen are closed
/// first, the last made first, one a press.
/// </summary>
public sealed class BackKey : Component
{
    public List<SceneObject> closeFirst = new();

    protected override void Update()
    {
        if (!World.Input.BackDown) return;
        for (int i = closeFirst.Count - 1; i >= 0; i--)
        {
            if (!closeFirst[i].ActiveSelf) continue;
            closeFirst[i].SetActive(false);
            return;
        }
        if (GetComponent<Button>() is { IsUsable: true } button) button.Click();
    }
}
