// The engine's namespaces follow its folders; every project above it imports them all, so call sites stay short.
global using Ashveil.Engine.Animation;
global using Ashveil.Engine.Assets;
global using Ashveil.Engine.Audio;
global using Ashveil.Engine.BehaviourTree;
global using Ashveil.Engine.CameraRig;
global using Ashveil.Engine.Core;
global using Ashveil.Engine.Feedback;
global using Ashveil.Engine.Input;
global using Ashveil.Engine.Navigation;
global using Ashveil.Engine.Physics;
global using Ashveil.Engine.Rendering;
global using Ashveil.Engine.RoomChain;
global using Ashveil.Engine.Scene;
global using Ashveil.Engine.Storage;
global using Ashveil.Engine.Tweening;
global using Ashveil.Engine.UI;
