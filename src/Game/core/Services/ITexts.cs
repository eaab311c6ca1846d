namespace Ashveil;

/// <summary>The game's texts by Language row id.</summary>
public interface ITexts
{
    /// <summary>The text of the row in the player's language.</summary>
    string GetText(int id);
}
