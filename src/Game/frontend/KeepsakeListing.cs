using System.Globalization;
using Engine;
using FrostyKitchen.Services;

namespace FrostyKitchen.FrontEnd;

/// <summary>What the parents' corner says about the popsicle pictures.</summary>
public static class KeepsakeTexts
{
    public const string Title = "Popsicle pictures";
    public const string Button = "Pictures";
    public const string OpenFolder = "Open folder";
    public const string NoneYet = "No pictures yet. Each popsicle your child decorates is saved as a picture in this folder:";
    public const string NotKept = "Pictures are not kept in this run.";
    public const string Footer = "The game never deletes them: copy, share or remove them as you like.";

    public static string Summary(int count) => count switch
    {
        0 => NoneYet,
        1 => "1 picture of your child's popsicles is kept in this folder:",
        _ => $"{count} pictures of your child's popsicles are kept in this folder:",
    };

    /// <summary>One picture of the list: its file name and when it was taken.</summary>
    public static string Line(Keepsake k) =>
        string.Create(CultureInfo.InvariantCulture, $"{k.FileName}    {k.Taken:d MMM yyyy, HH:mm}");

    public static string More(int count) => $"and {count} more";
}

/// <summary>
/// The parents' corner's list of the popsicle pictures: how many there are, the folder they are in, the
/// newest by name and date, and a button that opens that folder in the system's file manager. It reads the
/// folder each time it is shown.
/// </summary>
public sealed class KeepsakeListing : Component
{
    /// <summary>Names listed before "and N more".</summary>
    public const int Listed = 5;

    public Text? summary;
    public Text? folderLabel;
    public Text? names;
    public SceneObject? openButton;

    private IReadOnlyList<Keepsake> keepsakes = Array.Empty<Keepsake>();

    public IReadOnlyList<Keepsake> Keepsakes => keepsakes;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var folder = World.Options.PicturesFolder;
        keepsakes = folder is null ? Array.Empty<Keepsake>() : new KeepsakeFolder(folder).Newest();
        if (summary is not null) summary.Value = folder is null ? KeepsakeTexts.NotKept : KeepsakeTexts.Summary(keepsakes.Count);
        if (folderLabel is not null) folderLabel.Value = folder is null ? "" : new KeepsakeFolder(folder).Path;
        if (names is not null)
        {
            var lines = keepsakes.Take(Listed).Select(KeepsakeTexts.Line).ToList();
            if (keepsakes.Count > Listed) lines.Add(KeepsakeTexts.More(keepsakes.Count - Listed));
            names.Value = string.Join('\n', lines);
        }
        openButton?.SetActive(folder is not null);
    }

    /// <summary>The open button: the folder (made if it is not there yet) opens in the file manager.</summary>
    public void OpenFolder()
    {
        if (World.Options.PicturesFolder is not { } folder) return;
        var path = new KeepsakeFolder(folder).Path;
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warn($"cannot make the pictures folder {path}: {e.Message}");
            return;
        }
        World.Application.OpenFolder(path);
    }

    public void Close() => SceneObject.SetActive(false);
}
