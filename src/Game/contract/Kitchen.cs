namespace FrostyKitchen.Contract;

/// <summary>
/// What the two line scenes and their components agree on: the objects found by name, the names a
/// relay recognises, and the child orders a component reaches by index. The scene data checks each
/// order as it builds the tree (<see cref="Engine.SceneObjectBuilding.ExpectChild"/>).
/// </summary>
public static class Kitchen
{
    /// <summary>The line roots, parents of the main camera and of <see cref="FillingMolds"/>.</summary>
    public const string FruitIceRoot = "Ice Making", IceCreamRoot = "Ice Cream Making";

    /// <summary>The step controllers' objects.</summary>
    public const string CuttingPopup = "Cutting Popup", Mixing = "Mixing", Cooking = "Cooking", FillingMolds = "Filling Molds";

    /// <summary>The step screens the steps before switch on.</summary>
    public const string MixingPopup = "Mixing Popup", CuttingStep = "Cutting Step", CookingPopup = "Cooking Popup",
        DecorationPopup = "Decoration Popup";

    /// <summary>Drop indicators found by name.</summary>
    public const string FillingIndicator = "Filling Indicator", MixingIndicator = "IndicatorMixing", CookingIndicator = "IndicatorCooking";

    /// <summary>Tools and targets the relays recognise (the jug's and the bowl's names end in a blank).</summary>
    public const string Plate = "Plate", Jug = "jug ", Bowl = "bowl ", Juicer = "Juicer", Pot = "Pot", Freezer = "Freezer";

    /// <summary>
    /// How far left the steps park a vessel that is done or that waits for a later step: wholly outside the
    /// view in every window shape. The camera keeps its 16:9 view (a wider window shows bars), and the place
    /// lies past even a 21:9 view of the kitchen's height (11.7 each side of the middle), the widest shape
    /// the game is made for; a parked vessel is at most 1.8 wide to each side.
    /// </summary>
    public const float ParkedX = -14f;

    /// <summary>The three molds; the chosen one's name is the decoration's shape.</summary>
    public const string Mold1 = "Mold 1", Mold2 = "Mold 2", Mold3 = "Mold 3";

    /// <summary>The kitchen's own sounds ("FeezerSound" is spelt as the components know it).</summary>
    public const string JuicerSound = "juicer", MixingSound = "mixing", CookingSound = "cooking", CuttingSound = "VegeCut",
        FreezerSound = "FeezerSound", OvenDing = "ovenDing", DoorOpen = "Door Open", DoorClose = "Door Close",
        ToppingsSound = "Toppings Sound", BiteSound = "bitesound";

    /// <summary>The mixing bowl: its contents hold the in-bowl pictures, then the mixture holder (one layer per flavour).</summary>
    public static class BowlChildren
    {
        public const int Contents = 0, Front = 1;
        public const int FruitIceMixtures = 3, IceCreamMixtures = 4;

        /// <summary>Where the holder stands once the steps have taken the in-bowl pictures away.</summary>
        public const int MixturesAlone = 0;
    }

    /// <summary>The juice jug; its pouring streams follow, one per flavour.</summary>
    public static class JugChildren
    {
        public const int Juice = 0, Strainer = 1, Front = 2, FirstPour = 3;
    }

    /// <summary>The plate: its pieces, one group per flavour.</summary>
    public static class PlateChildren
    {
        public const int Pieces = 0;
    }

    /// <summary>The juicer's start button: its face.</summary>
    public static class JuicerButtonChildren
    {
        public const int Face = 0;
    }

    /// <summary>An ingredient container.</summary>
    public static class ContainerChildren
    {
        public const int Contents = 0, Stream = 1, Cap = 2, Particles = 3;
    }

    /// <summary>A mold: its fill, and its stick once the stick has dropped in.</summary>
    public static class MoldChildren
    {
        public const int Fill = 0, Stick = 1;
    }

    /// <summary>The pot: where it pours, and the holder of its mixtures, each with its cooked gloss.</summary>
    public static class PotChildren
    {
        public const int PourPoint = 0, Mixtures = 1;
        public const int MixtureGloss = 0;
    }

    /// <summary>The ice-cream cutting step's controller object: its stirring indicator.</summary>
    public static class CuttingPopupChildren
    {
        public const int StirringIndicator = 3;
    }

    /// <summary>The mold choice: its first child is its tray, the choices follow.</summary>
    public static class MoldChoiceChildren
    {
        public const int FirstChoice = 1;
    }

    /// <summary>The decorated popsicle, and the filling step's picture of it: the stick, then the topping.</summary>
    public static class PopsicleChildren
    {
        public const int Stick = 0, Topping = 1;
    }

    /// <summary>A topping panel: its frame holds the row of sauce buttons.</summary>
    public static class ToppingPanelChildren
    {
        public const int Frame = 0, Buttons = 0;
    }
}
