using System.Globalization;
using System.Text;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

/// <summary>
/// Home on the two lines and the two small games asks first, without words: the cross stays and leaves
/// everything as it was, the tick goes home; the back key asks and answers the same question.
/// </summary>
public class HomeQuestionTests
{
    public static TheoryData<string> Screens => new() { "Ice Popsicle", "IceCream Popsicle", "Snow Balls", "Bomber Man" };

    /// <summary>
    /// What a child could see change behind the question: every object's activity, place, turn and size,
    /// its picture, tint and drawn size, its label's words, its collider and its particles. The question
    /// itself, the Home button (its press bounces in real time) and the objects kept for the whole run are
    /// left out.
    /// </summary>
    private static string Snapshot(HeadlessHost host)
    {
        var w = host.World;
        var sb = new StringBuilder();
        string F(float v) => v.ToString("0.#####", CultureInfo.InvariantCulture);
        string V(Vector3 v) => $"{F(v.X)},{F(v.Y)},{F(v.Z)}";
        foreach (var scene in w.Scenes.Loaded)
            foreach (var o in scene.AllObjects())
            {
                if (o.Name.StartsWith(HomeParts.QuestionName, StringComparison.Ordinal) || o.Name == HomeParts.ButtonName || HasQuestionAbove(o)) continue;
                var t = o.Transform;
                sb.Append(CultureInfo.InvariantCulture, $"{o.Path} {o.ActiveSelf} {V(t.LocalPosition)} {V(t.LocalEulerAngles)} {V(t.LocalScale)}");
                if (o.GetComponent<SpriteRenderer>() is { } r) sb.Append(CultureInfo.InvariantCulture, $" sprite {r.Sprite?.ArtName} {r.Color} {F(r.Size.X)},{F(r.Size.Y)}");
                if (o.GetComponent<Image>() is { } i) sb.Append(CultureInfo.InvariantCulture, $" image {i.Sprite?.ArtName} {i.Color}");
                if (o.GetComponent<Text>() is { } x) sb.Append(" text ").Append(x.Value);
                if (o.GetComponent<Collider>() is { } c) sb.Append(" collider ").Append(c.Enabled);
                if (o.GetComponent<ParticleSystem>() is { } p) sb.Append(" particles ").Append(p.ParticleCount);
                sb.Append('\n');
            }
        return sb.ToString();
    }

    private static bool HasQuestionAbove(SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.Name.StartsWith(HomeParts.QuestionName, StringComparison.Ordinal)) return true;
        return false;
    }

    private static HomeQuestion? Asking(HeadlessHost host) =>
        host.World.FindComponents<HomeQuestion>().SingleOrDefault(q => q.IsAsking);

    [Theory]
    [MemberData(nameof(Screens))]
    public void Home_asks_first_and_everything_waits_behind_the_question_as_it_was_until_the_cross(string scene)
    {
        using var host = GameHost.Start(scene);
        // Under way: the line's first step blinks for a tap, the balls fall, the bomb game's board hangs.
        host.Seconds(1.5);
        host.Tap(HomeParts.ButtonName);
        var question = Asking(host);
        Assert.NotNull(question);
        Assert.Same(question!.SceneObject, host.World.Modal);
        Assert.True(host.World.Audio.Paused);
        var asked = Snapshot(host);
        double time = host.World.Time.GameTime;

        host.Seconds(3);
        Assert.Equal(asked, Snapshot(host));
        Assert.Equal(time, host.World.Time.GameTime);
        Assert.Equal(new[] { scene }, host.World.Scenes.Loaded.Select(s => s.Name).Where(n => n == scene));

        host.Tap(HomeParts.StayName);
        Assert.Null(Asking(host));
        Assert.Null(host.World.Modal);
        Assert.False(host.World.Audio.Paused);
        // And on it goes from there (a blink's phase too: the loop takes a second, so not a whole one).
        host.Seconds(0.7);
        Assert.NotEqual(asked, Snapshot(host));
        host.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_back_key_asks_and_answers_stay_and_the_tick_goes_home(string scene)
    {
        using var host = GameHost.Start(scene);
        host.Seconds(1);

        host.Back();
        Assert.NotNull(Asking(host));
        host.Back();
        Assert.Null(Asking(host));

        // Not while a finger is down: a drag in the middle is never let go by the key.
        host.PressAt(new Vector2(0, -1));
        host.Frames();
        host.Back();
        Assert.Null(Asking(host));
        host.Release();
        host.Frames();

        host.Back();
        Assert.NotNull(Asking(host));
        host.Tap(HomeParts.LeaveName);
        host.Frames();
        Assert.Equal(new[] { MainMenuScene.Name }, host.World.Scenes.Loaded.Select(s => s.Name));
        Assert.Null(host.World.Modal);
        double time = host.World.Time.GameTime;
        host.Frames();
        Assert.True(host.World.Time.GameTime > time);
    }

    [Fact]
    public void On_the_line_choice_the_back_key_does_what_the_back_arrow_does()
    {
        using var host = GameHost.Start("Level Selection");
        host.Seconds(1);
        host.Back();
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == "Back Button");
        Assert.Equal("Level Selection", host.World.Scenes.Loaded[0].Name); // behind the fader, as the arrow does
        host.Seconds(0.9);
        Assert.Equal(MainMenuScene.Name, host.World.Scenes.Loaded[0].Name);
    }
}
