namespace Ashveil.Engine.RoomChain;

/// <summary>Two joined doorways: <see cref="A"/> on the room attached to, <see cref="B"/> on the room placed.</summary>
public readonly record struct RoomConnection(RoomDoorway A, RoomDoorway B);
