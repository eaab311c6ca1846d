namespace Ashveil;

/// <summary>What a mover needs from its role: whether the body stands on ground.</summary>
public interface IMoverOwner
{
    bool OnTheGround { get; set; }
}
