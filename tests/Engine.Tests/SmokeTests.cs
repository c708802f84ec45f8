/*
 * Steps a fresh host three times and expects three counted frames.
 */
namespace BlobMerge.Engine.Tests;
public class SmokeTests { [Fact] public void HostRunsFrames() { using var t = new TestHost(); t.Step(3); Assert.Equal(3, t.Host.Clock.FrameCount); } }
