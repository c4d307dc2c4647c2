using Engine;
using FrostyKitchen.FrontEnd;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of Home on a line or a small game: the Home button in the top left corner, and the
/// question it asks first, on a canvas of its own that rises above every other while it asks: a small
/// panel with a big tick (leave) and a big cross (stay), and no words.
/// </summary>
internal static class HomeParts
{
    public const string ButtonName = "Home Button";
    public const string QuestionName = "Home Question";
    public const string LeaveName = "Leave Button";
    public const string StayName = "Stay Button";

    public sealed record Parts(SceneObject Button, HomeQuestion Question);

    /// <summary>
    /// Home on a line: the button on the line's canvas, and the question's canvas under the line root, so
    /// that it sleeps with the line under a small game.
    /// </summary>
    public static Parts Build(SceneObject canvas, SceneObject lineRoot) => Make(canvas, lineRoot.Child(QuestionName + " Canvas"));

    /// <summary>Home on a small game, its question's canvas at the top of the game's scene.</summary>
    public static Parts Build(SceneBuilder s, SceneObject canvas) => Make(canvas, s.Root(QuestionName + " Canvas"));

    private static Parts Make(SceneObject canvas, SceneObject questionCanvas)
    {
        // No click of its own: sound holds while the question is up, and would come only when it goes.
        var button = canvas.Button(ButtonName, "ui/button-home", -840, 420, 200, 200, false);
        var ownCanvas = questionCanvas.Add<Canvas>();
        var root = questionCanvas.Child(QuestionName).Inactive();
        var question = root.Add<HomeQuestion>(q =>
        {
            q.home = MainMenuScene.Name;
            q.canvas = ownCanvas;
        });
        root.Blocker();
        root.UiImage("Panel", "ui/panel-small", 0, 0, 900, 560);
        root.Button(LeaveName, "ui/button-yes", -190, -60, 330, 210, true, question.Leave);
        // The cross's click comes after the question has gone, once sound plays again.
        var stay = root.Button(StayName, "ui/button-no", 190, -60, 330, 210, false, question.Stay);
        stay.GetComponent<Button>()!.OnClick(stay.GetComponent<AudioSource>()!.Play);
        var home = button.Add<HomeButton>(h => h.question = question);
        button.GetComponent<Button>()!.OnClick(home.Ask);
        return new Parts(button, question);
    }
}
