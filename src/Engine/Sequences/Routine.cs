/*
 * Keeps one iterator's place between steps: the runner records here what the last yield waits for,
 * and steps the body again only once those conditions are met.
 */
using System.Collections;

namespace Dunmarrow.Engine.Sequences;

/// <summary>A running timed sequence: an iterator that yields waits.</summary>
public sealed class Routine
{
    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component? Owner { get; }
    internal IEnumerator Body { get; }
    internal int ResumeFrame;
    internal float WakeAt;
    internal Routine? WaitingOn;
    internal Routine? Nested;
    internal Func<bool>? Until;

    public bool Done { get; internal set; }
}
