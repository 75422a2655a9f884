/*
 * Checks when log lines reach registered callbacks, and how an immediate-mode window reacts to
 * scripted mouse input. The log tests register callbacks in a world's LogCallbacks module: a line
 * from the main thread arrives inside the Log call, while lines from other threads or from within
 * a callback wait for the next World.Step. The GUI test repeats a complete pass of input, frame
 * and window, carrying the window's rectangle and GuiMemory from one pass to the next.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests.Gui;

public class LogCallbackAndGuiTests
{
    [Fact]
    public void Log_callbacks_get_other_threads_lines_on_the_main_thread_in_the_next_frame_and_stop_when_removed()
    {
        Log.WriteToConsole = false;
        var world = new World();
        var received = new List<(string Message, LogMessageType Type, int Thread, bool Stack)>();
        // Other test classes log in parallel: only this test's lines count.
        LogMessageCallback callback = (message, stack, type) => { if (message.StartsWith("lcb-", StringComparison.Ordinal)) received.Add((message, type, Environment.CurrentManagedThreadId, stack.Length > 0)); };
        var callbacks = world.Module<LogCallbacks>();
        callbacks.Add(callback);
        try
        {
            Log.Info("lcb-main");
            var worker = new Thread(() => Log.Error("lcb-worker"));
            worker.Start();
            // Waiting for the worker makes the next check meaningful: its line has been written by
            // then and still must not have been delivered.
            worker.Join();
            // The message comes without a stack trace, while the error below has one.
            Assert.Equal([("lcb-main", LogMessageType.Message, world.MainThreadId, false)], received);
            world.Step(0.02f);
            Assert.Equal(("lcb-worker", LogMessageType.Error, world.MainThreadId, true), received[1]);
        }
        finally
        {
            callbacks.Remove(callback);
        }
        // Covers both ways of delivery after the removal: directly within the call and during the
        // following step.
        Log.Warning("lcb-after");
        world.Step(0.02f);
        Assert.Equal(2, received.Count);
        world.Dispose();
    }

    [Fact]
    public void A_line_written_by_a_callback_comes_after_the_current_one_and_a_failing_callback_does_not_stop_the_others()
    {
        Log.WriteToConsole = false;
        var world = new World();
        var received = new List<string>();
        var callbacks = world.Module<LogCallbacks>();
        // Answers just "lcb-first" with a new line, so the echo does not set off another echo.
        LogMessageCallback echo = (message, _, _) => { if (!message.StartsWith("lcb-", StringComparison.Ordinal)) return; received.Add(message); if (message == "lcb-first") Log.Info("lcb-echo"); };
        LogMessageCallback failing = (_, _, _) => throw new InvalidOperationException("broken");
        // Registered before echo, so echo receives the line only if the exception thrown ahead of
        // it is contained.
        callbacks.Add(failing);
        callbacks.Add(echo);
        try
        {
            Log.Info("lcb-first");
            // The nested line is not delivered inside the outer Info call; it arrives with the
            // step below.
            Assert.Equal(["lcb-first"], received);
            world.Step(0.02f);
            Assert.Equal(["lcb-first", "lcb-echo"], received);
        }
        finally
        {
            callbacks.Remove(echo);
            callbacks.Remove(failing);
            world.Dispose();
        }
    }

    [Fact]
    public void A_window_follows_the_mouse_while_dragged_by_its_drag_area_and_toggles_and_tooltips_answer_the_mouse()
    {
        var input = new ScriptedInput();
        var backend = new NullRenderBackend();
        backend.Open("t", 800, 600);
        var memory = new GuiMemory();
        var rect = new Rect(20, 20, 400, 200);
        var value = false;
        // One GUI frame. Input is updated first because the window reads it, and memory is passed
        // in because a new ImmediateGui is built each time and a drag spans several passes.
        void Pass()
        {
            input.Update();
            backend.BeginFrame();
            var gui = new ImmediateGui(backend, input, memory: memory);
            // The drag area is relative to the window and 20 high, so it covers the title strip;
            // its great width reaches past the window's right edge.
            rect = gui.Window(7, rect, "Title", _ => value = gui.Toggle(value, new GuiContent("Flag", "Sets the flag.")), new Rect(0, 0, 10000, 20));
            backend.EndFrame();
        }

        // The mouse is at (80, 10) within the window, inside the drag strip. Moving it by (50, 30)
        // with the button held takes the window from (20, 20) to (70, 50).
        input.MoveMouse(new Vector2(100, 30));
        Pass();
        input.PressButton(MouseButton.Left);
        Pass();
        input.MoveMouse(new Vector2(150, 60));
        Pass();
        Assert.Equal(new Rect(70, 50, 400, 200), rect);
        input.ReleaseButton(MouseButton.Left);
        Pass();
        input.MoveMouse(new Vector2(300, 300));
        Pass();
        Assert.Equal(new Rect(70, 50, 400, 200), rect);

        // A press below the title bar does not drag; a click on the toggle flips it and shows its tooltip.
        var toggleAt = new Vector2(rect.X + 10, rect.Y + 20 + 6 + 11);
        // The point is 37 below the window's top edge and thus outside the drag strip, so the
        // press goes to the toggle.
        input.MoveMouse(toggleAt);
        Pass();
        input.PressButton(MouseButton.Left);
        Pass();
        input.ReleaseButton(MouseButton.Left);
        Pass();
        Assert.True(value);
        Assert.Equal(new Rect(70, 50, 400, 200), rect);
        Assert.Contains(backend.Calls, c => c.Text == "Sets the flag.");
    }
}
