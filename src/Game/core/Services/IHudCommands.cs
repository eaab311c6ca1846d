namespace Ashveil;

/// <summary>Commands to the fight and camp HUDs.</summary>
public interface IHudCommands
{
    /// <summary>Delivers the command before returning.</summary>
    void Send(object? sender, MainFightFormType type);
}
