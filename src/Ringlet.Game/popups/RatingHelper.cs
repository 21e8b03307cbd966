namespace Game.PopupSystem;

/// <summary>The action of every "rate" button; rating is not wired to any store on the desktop.</summary>
public static class RatingHelper
{
    public static void OnRateClicked()
    {
    }
}
