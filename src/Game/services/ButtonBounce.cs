using System.Numerics;
using Engine;
using Engine.Tweening;

namespace FrostyKitchen.Services;

/// <summary>A small squash while an interface button is held, and a bounce back when it is let go.</summary>
public sealed class ButtonBounce : Component
{
    private Button? button;
    private bool wasPressed;
    private Vector3 rest;

    protected override void Start()
    {
        button = SceneObject.GetComponent<Button>();
        rest = Transform.LocalScale;
    }

    protected override void Update()
    {
        if (button is null) return;
        bool pressed = button.IsPressed;
        if (pressed == wasPressed) return;
        wasPressed = pressed;
        Transform.ScaleTo(pressed ? rest * 0.9f : rest, pressed ? 0.08f : 0.25f).SetEase(pressed ? Ease.OutQuad : Ease.OutBack);
    }
}
