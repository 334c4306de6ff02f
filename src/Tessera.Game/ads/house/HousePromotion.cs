namespace Tessera.Game.Ads.House;

/// <summary>One promotion of the game's own: the mode picture, a title, the card's line and the banner's shorter line.</summary>
public sealed record HousePromotion(string Picture, string Title, string Line, string BannerLine)
{
    public static readonly IReadOnlyList<HousePromotion> All = new HousePromotion[]
    {
        new("bomb", "Bomb mode", "Try Bomb mode: clear a bomb's line before it reaches zero", "Bomb mode: defuse them before zero"),
        new("time", "Time mode", "Try Time mode: beat the clock and catch the bonus seconds", "Race the clock in Time mode"),
        new("1010", "10 x 10", "Try 10 x 10: a bigger board for the longest games", "10 x 10: room for the big plays"),
        new("classic", "Rockets", "Clear a rocket and it flies off along its row and column", "Clear a rocket, it flies both ways"),
        new("classic", "Classic", "Fill a row or a column to clear it, and beat your best", "Beat your best in Classic today"),
    };
}
