namespace FrostyKitchen.Services;

/// <summary>The six flavours in their fixed order; every per-flavour list follows it.</summary>
public static class Flavours
{
    public static readonly string[] Names = { "BlueBerry", "Chocolate", "Kiwi", "Orange", "Strawberry", "Watermelon" };

    /// <summary>The flavour's index, or −1 for a name that is not a flavour.</summary>
    public static int IndexOf(string? name) => name is null ? -1 : Array.IndexOf(Names, name);

    /// <summary>The frozen popsicle's picture of a mold (1 to 3) in a flavour.</summary>
    public static string PopsicleArt(int mold, string flavour) => $"tools/popsicle-{mold}@{flavour}";

    /// <summary>Base, shade and light colours of each flavour, used to recolour the per-flavour pictures.</summary>
    public static readonly (string Base, string Shade, string Light)[] Colours =
    {
        ("#5B6CE0", "#3A47A8", "#9AA5F5"),
        ("#8B5A3C", "#5E3A24", "#B98563"),
        ("#8BD346", "#5E9E25", "#C4EE8E"),
        ("#FFA63D", "#D2761A", "#FFD08A"),
        ("#FF5A6E", "#C7374C", "#FFA3AE"),
        ("#FF6F91", "#D2456B", "#FFB3C6"),
    };

    /// <summary>The placeholder colours that per-flavour pictures are drawn with.</summary>
    public const string TemplateBase = "#FF00FF", TemplateShade = "#C000C0", TemplateLight = "#FF80FF";

    /// <summary>Registers one colour set per flavour, so that "picture@Kiwi" is the kiwi picture.</summary>
    public static void RegisterRecolours(Engine.Resources resources)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            var (b, s, l) = Colours[i];
            resources.RegisterRecolor(Names[i], new Dictionary<string, string>
            {
                [TemplateBase] = b,
                [TemplateShade] = s,
                [TemplateLight] = l,
            });
        }
    }
}
