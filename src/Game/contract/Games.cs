namespace FrostyKitchen.Contract;

/// <summary>What the bomb game's scene and its components agree on.</summary>
public static class BombGame
{
    public const string SceneName = "Bomber Man";

    /// <summary>Where the drums and gifts are made (the name ends in a blank).</summary>
    public const string InstantiateThings = "Instantiate Things ";

    public const string EndTile = "End Tile";

    /// <summary>The child's part that shakes when the blast catches it.</summary>
    public const string Shake = "Shake";

    public const string ClockTicking = "Clock Ticking", FootSound = "FootSound", Explosion = "Explosion",
        PlayerDeath = "playerdeath", Wohoo = "wohoo";
}

/// <summary>What the snow ball game's scene and its components agree on.</summary>
public static class SnowGame
{
    public const string SceneName = "Snow Balls";

    /// <summary>The ground that takes the balls the child missed (spelt as the relay knows it), and the child.</summary>
    public const string Ground = "Snow Ground Colider", Character = "Character";

    public const string BallTag = "IceBall";
    public const string IcePick = "Ice Pick";

    /// <summary>The ball's breaking, the animator state that ends by removing it.</summary>
    public const string BreakState = "Destroy Ice Ball";

    /// <summary>The ball's child that bursts into shards as it cracks.</summary>
    public const int ShardsChild = 0;
}
