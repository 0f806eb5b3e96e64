namespace Zarvo.Platform.Physics;

/// <summary>
/// Two colliders known to touch, with the report each side receives. Pairs are pooled by the world: a pair and its two
/// <see cref="Collision"/> reports go back to the pool when the contact ends or a side leaves the simulation, and are
/// reused only from the next physics step on, after every report of the step was delivered.
/// </summary>
internal sealed class ContactPair
{
    public ContactPair()
    {
        ForA = new Collision();
        ForB = new Collision();
    }

    public Collider A { get; private set; } = null!;

    public Collider B { get; private set; } = null!;

    public Collision ForA { get; }

    public Collision ForB { get; }

    /// <summary>The step in which the pair was last seen touching.</summary>
    public int Stamp { get; set; }

    public bool Entered { get; set; }

    /// <summary>One side left the simulation: nothing more is reported for this pair.</summary>
    public bool Dropped { get; set; }

    public void Reset(Collider a, Collider b)
    {
        A = a;
        B = b;
        ForA.Reset(a, b);
        ForB.Reset(b, a);
        Stamp = 0;
        Entered = false;
        Dropped = false;
    }
}
