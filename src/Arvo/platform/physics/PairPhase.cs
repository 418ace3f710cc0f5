/*
 * Names the three kinds of report PairTracker raises for a pair.
 */
namespace Arvo.Platform.Physics;

internal enum PairPhase
{
    Enter,
    Stay,
    Exit,
}
