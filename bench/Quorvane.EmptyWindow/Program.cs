using Raylib_cs;

// Opens a window of the game's default size (or WxH), clears and presents one frame, and exits: what the
// game's own start-up is measured against. Same window flags as the game, without the world or the HUD.
int width = 540, height = 960;
if (args.Length > 0 && args[0].Split('x') is [var w, var h]) (width, height) = (int.Parse(w), int.Parse(h));
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "Quorvane");
if (!Raylib.IsWindowReady()) return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(40, 44, 52, 255));
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
