// Stand-in for the character controller until the physics branch provides it; removed at that merge.
namespace Arvo.Platform.Physics;

public class CharacterController : Component;
