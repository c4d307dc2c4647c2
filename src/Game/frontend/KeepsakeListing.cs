using System.Globalization;
using Engine;
using FrostyKitchen.Services;

namespace FrostyKitchen.FrontEnd;

/// <summary>How the list names one picture: its file name and when it was taken, written the same in every language.</summary>
public static class KeepsakeTexts
{
    public static string Line(Keepsake k) =>
        string.Create(CultureInfo.InvariantCulture, $"{k.FileName}    {k.Taken:yyyy-MM-dd HH:mm}");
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
        var texts = Languages.Texts(World);
        if (summary is not null) summary.Value = folder is null ? texts.PicturesNotKept : texts.PicturesSummary(keepsakes.Count);
        if (folderLabel is not null) folderLabel.Value = folder is null ? "" : new KeepsakeFolder(folder).Path;
        if (names is not null)
        {
            var lines = keepsakes.Take(Listed).Select(KeepsakeTexts.Line).ToList();
            if (keepsakes.Count > Listed) lines.Add(texts.PicturesMore(keepsakes.Count - Listed));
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
