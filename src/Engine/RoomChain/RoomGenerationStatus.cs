/*
 * Names the stages of room generation; Failed sorts above Complete, so test success by equality.
 */
namespace Ashveil.Engine.RoomChain;

public enum RoomGenerationStatus
{
    NotStarted = 0,
    PreProcessing = 1,
    MainPath = 2,
    PostProcessing = 3,
    Complete = 4,
    Failed = 5,
}
