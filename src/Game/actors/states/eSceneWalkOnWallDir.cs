namespace Ashveil;

/// <summary>Which wall a role walks on: none, a wall to its left, or one below it.</summary>
public enum eSceneWalkOnWallDir
{
    None = 0,
    Left = 1,
    Down = 2,
}
