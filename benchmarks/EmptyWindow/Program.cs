using Raylib_cs;

// Opens a window the size of the game's, presents one cleared frame and closes: the anchor that the
// game's start to its first title frame is compared with.
// The same window flags as the game's defaults, so both ask the driver for the same kind of context.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(1280, 720, "Empty");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
