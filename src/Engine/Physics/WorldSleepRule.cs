using nkast.Aether.Physics2D.Dynamics;

namespace BlobMerge.Engine;

/// <summary>
/// A tall pile never sleeps by the world's own rule, which also asks the position solver to have
/// settled every contact (it keeps a few thousandths of overlap in a pile of many rows). So once every
/// awake body has been slower than the rest speeds for <see cref="TimeToRest"/>, all of them sleep
/// together. Bodies moved or reshaped from code (which the solver resolves by position, not speed)
/// restart the wait. Anything that touches them again wakes them as usual: a new contact, a contact
/// that ends (a bubble taken away from under others), a body moved from code, a joint let go.
/// </summary>
public sealed class WorldSleepRule
{
    /// <summary>Below these speeds (m/s, rad/s) a body counts as at rest.</summary>
    public const float RestLinearSpeed = 0.02f;
    public const float RestAngularSpeed = 0.05f;

    /// <summary>How long every moving body must have been at rest before the world sleeps.</summary>
    public const float TimeToRest = 0.5f;

    float _restTime;

    /// <summary>Restarts the wait: the pile is being pushed, even where no body is fast yet.</summary>
    public void Disturb() => _restTime = 0;

    /// <summary>After a step of <paramref name="deltaTime"/>: puts every dynamic body to sleep once all have rested long enough.</summary>
    public void Apply(World world, float deltaTime)
    {
        var any = false;
        foreach (var body in world.BodyList)
        {
            if (body.BodyType != BodyType.Dynamic || !body.Awake || !body.Enabled) continue;
            any = true;
            if (body.LinearVelocity.LengthSquared() > RestLinearSpeed * RestLinearSpeed
                || body.AngularVelocity * body.AngularVelocity > RestAngularSpeed * RestAngularSpeed)
            {
                _restTime = 0;
                return;
            }
        }
        if (!any)
        {
            _restTime = 0;
            return;
        }
        _restTime += deltaTime;
        if (_restTime < TimeToRest) return;
        foreach (var body in world.BodyList)
            if (body.BodyType == BodyType.Dynamic && body.SleepingAllowed) body.Awake = false;
        _restTime = 0;
    }
}
