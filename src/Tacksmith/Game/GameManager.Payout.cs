namespace Tacksmith;

public partial class GameManager
{
    /// <summary>
    /// Coins for a won level: the integer nearest to sturdiness × maximum, the product formed in single
    /// precision and a half going to the even neighbour (0.5 × 5 pays 2, 0.5 × 7 pays 4).
    /// </summary>
    public static int CoinsForSturdiness(float sturdy, int maxCoinsPerLevel)
    {
        float product = sturdy * maxCoinsPerLevel;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }
}
