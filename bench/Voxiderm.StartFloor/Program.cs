using Raylib_cs;

// Opens an empty window of the editor's size, draws one frame, writes it as PNG to the name given, and closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 800, "Voxiderm start floor");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkGray);
var frame = Raylib.LoadImageFromScreen();
Raylib.EndDrawing();
Raylib.ExportImage(frame, args[0]);
Raylib.UnloadImage(frame);
Raylib.CloseWindow();
