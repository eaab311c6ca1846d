namespace Ashveil;

/// <summary>The short messages over the game: tips and notices.</summary>
public interface IToasts
{
    /// <summary>A tip by tip id (the tip's game text).</summary>
    void FightTip(int tipsId);

    /// <summary>A tip with a literal text, from the sender (null: nobody in particular).</summary>
    void Tip(object? sender, string text);

    /// <summary>A notice with a literal text.</summary>
    void Notice(string text);
}
