/*
 * Runs one object through the basic life cycle, a timed routine and a parent and child placement,
 * as a quick check that the core parts work together.
 */
using System.Collections;
using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Engine.Tests.Core;

public class SmokeTests
{
    sealed class Probe : Behaviour
    {
        public List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() { Calls.Add("Start"); StartRoutine(Run()); }
        protected internal override void Update() => Calls.Add("Update");
        /// <summary>
        /// Run up to the first yield executes inside StartRoutine, which is why R0 is logged
        /// between Start and the first Update.
        /// </summary>
        IEnumerator Run() { Calls.Add("R0"); yield return Wait.Seconds(0.5f); Calls.Add("R1@" + World.Clock.FrameCount); }
    }

    [Fact]
    public void Basics()
    {
        using var world = new World();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        world.StepFrames(30, 0.02f);
        Assert.Equal(["Awake", "OnEnable", "Start", "R0", "Update"], p.Calls.Take(5));
        // The wait starts in frame 1 and lasts 0.5 / 0.02 = 25 frames, so the routine goes on in
        // frame 26.
        Assert.Contains("R1@26", p.Calls);
        go.Transform.Position = new Vector3(1, 2, 3);
        var child = new GameObject("c");
        child.Transform.SetParent(go.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        // A yaw of 90 turns the child's local (0,0,1) into (1,0,0); added to (1,2,3) this gives
        // (2,2,3).
        Assert.True(Vector3.Distance(new Vector3(2, 2, 3), child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), go.Transform.EulerAngles) < 1e-3f);
    }
}
