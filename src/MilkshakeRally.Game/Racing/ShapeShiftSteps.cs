using System.Collections;
using MilkshakeRally.Platform.Routines;

namespace MilkshakeRally.Game.Racing;

/// <summary>
/// The steps of one change of shape as a routine body: out in the effect (<see cref="ShapeShifter.BeginShift"/>),
/// the new shape taken after a moment (<see cref="ShapeShifter.TakeShape"/>), the effect gone after another
/// (<see cref="ShapeShifter.EndShift"/>). It is armed again for the next change, so that changing shape allocates
/// nothing once a racer has changed before.
/// </summary>
internal sealed class ShapeShiftSteps : IEnumerator<Wait>
{
    private readonly ShapeShifter _shifter;
    private int _shape;
    private int _step;

    public ShapeShiftSteps(ShapeShifter shifter) => _shifter = shifter;

    /// <summary>The routine running these steps, if they were ever started.</summary>
    public RoutineHandle? Handle { get; set; }

    /// <summary>Whether the steps may be armed again: never started, or their routine is over.</summary>
    public bool IsFree => Handle is not { IsRunning: true };

    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>Starts over, towards <paramref name="shape"/>.</summary>
    public void Arm(int shape)
    {
        _shape = shape;
        _step = 0;
        Current = default;
    }

    public bool MoveNext()
    {
        switch (_step++)
        {
            case 0:
                Current = _shifter.BeginShift();
                return true;
            case 1:
                Current = _shifter.TakeShape(_shape);
                return true;
            case 2:
                _shifter.EndShift();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _step = 0;

    public void Dispose() { }
}
