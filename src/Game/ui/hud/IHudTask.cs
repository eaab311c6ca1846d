namespace Ashveil;

/// <summary>A scene task the HUD shows as a card: how (0 text, 1 countdown, 2 kills left), its text and its seconds.</summary>
public interface IHudTask
{
    int ShowType { get; }
    int TextId { get; }
    int Para { get; }
}
