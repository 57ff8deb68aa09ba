/*
 * Makes a component's frame, its routine or a posted action throw, and checks that the game runs
 * on with the error logged. In memory the exception is a single engine line; in the log file the
 * same headline is followed by an indented stack trace. The log has to be opened before the
 * failure and disposed before the file is read.
 */
using System.Collections;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;

namespace Tamsyrn.Tests.Engine;

public sealed class ContainedExceptionTests
{
    private sealed class Faulty : Component
    {
        public bool ThrowInFrame;

        protected override void OnFrame()
        {
            if (ThrowInFrame) FailDeepInside();
        }

        public IEnumerator FailingRoutine()
        {
            // Yielding first makes the routine throw when it is resumed, not while it is being
            // started.
            yield return null;
            FailDeepInside();
        }

        /// <summary>
        /// The line break in the message is deliberate: the log must turn it into a space to keep
        /// the headline on one line.
        /// </summary>
        private static void FailDeepInside() => throw new InvalidOperationException("the sight\nfell off");
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("routine")]
    [InlineData("posted")]
    public void a_contained_exception_is_one_line_in_memory_and_its_stack_trace_follows_it_in_the_file(string where)
    {
        var folder = Directory.CreateTempSubdirectory("tamsyrn-contained-").FullName;
        var path = Path.Combine(folder, "t.log");
        Faulty? faulty = null;
        using (var f = GameFixture.WithScenes(("S", scene => faulty = scene.Create("F").Add(new Faulty()))))
        {
            f.Runtime.Log.OpenFile(path);
            // Without this the exception would not be held back for the log, which is what the
            // test is about.
            f.Runtime.ContainExceptions = true;
            f.Swap("S");
            f.Frames(2);
            switch (where)
            {
                case "frame": faulty!.ThrowInFrame = true; break;
                case "routine": faulty!.StartRoutine(faulty.FailingRoutine()); break;
                default: f.Runtime.MainThread.Post(() => throw new InvalidOperationException("the sight\nfell off")); break;
            }
            f.Frames(3);

            var line = f.Runtime.Log.Lines.First(l => l.Text.Contains("InvalidOperationException"));
            Assert.Equal(LogChannel.Engine, line.Channel);
            Assert.EndsWith("InvalidOperationException: the sight fell off", line.Text);
            // Closes the file, so that the whole trace is on disk when it is read below.
            f.Runtime.Log.Dispose();
        }

        var file = File.ReadAllLines(path);
        var head = Array.FindIndex(file, l => l.Contains("[engine]") && l.Contains("InvalidOperationException: the sight fell off"));
        Assert.True(head >= 0, string.Join("\n", file));
        // the trace is the block of indented lines under the headline, and it reaches the method that threw
        var trace = file.Skip(head + 1).TakeWhile(l => l.StartsWith("    ", StringComparison.Ordinal)).ToList();
        Assert.Contains(trace, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        // The posted action throws from its own lambda and never calls FailDeepInside, so only the
        // other two cases can name that method.
        if (where != "posted") Assert.Contains(trace, l => l.Contains(nameof(Faulty) + ".FailDeepInside"));
        Directory.Delete(folder, recursive: true);
    }
}
