using System.Numerics;
using Engine;
using Engine.Tweening;

namespace FrostyKitchen.Services;

/// <summary>
/// A small squash while an interface button is held, and a bounce back when it is let go. The size to
/// come back to is the one the button had when pressed, so a button that an intro grows keeps its size;
/// while another tween is scaling or moving it, only the tint shows the press. It runs in real time, so
/// the buttons of a question that covers a held game bounce too.
/// </summary>
public sealed class ButtonBounce : Component
{
    private Button? button;
    private bool wasPressed;
    private bool squashed;
    private Vector3 rest;
    private TweenHandle bounce;

    protected override void Start() => button = SceneObject.GetComponent<Button>();

    protected override void Update()
    {
        if (button is null) return;
        bool pressed = button.IsPressed;
        if (pressed == wasPressed) return;
        wasPressed = pressed;
        if (pressed)
        {
            int own = bounce.IsAlive ? 1 : 0;
            if (World.Tweens.RunningOn(Transform) > own) return;
            if (!bounce.IsAlive) rest = Transform.LocalScale;
            bounce.Kill();
            bounce = Transform.ScaleTo(rest * 0.9f, 0.08f).SetRealTime();
            squashed = true;
        }
        else if (squashed)
        {
            squashed = false;
            bounce.Kill();
            bounce = Transform.ScaleTo(rest, 0.25f).SetEase(Ease.OutBack).SetRealTime();
        }
    }
}
