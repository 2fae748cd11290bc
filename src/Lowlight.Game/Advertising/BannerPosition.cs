namespace Lowlight.Game.Advertising;

/// <summary>Where a banner advertisement sits; the game always asks for <see cref="TopCenter"/>.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
    BottomLeft = 2,
    BottomRight = 3,
    TopLeft = 4,
    TopRight = 5,
    TopCenter = 6,
    BottomCenter = 7,
}
