using Funfair.Content;
using Funfair.Engine;
using Raylib_cs;

namespace Funfair.Desktop;

/// <summary>The window, the frame loop, and the wiring of renderer, UI, input and audio to the engine.</summary>
sealed class GameHost(HostOptions options, DataFolders folders)
{
    const string Title = "Funfair";
    /// <summary>The random seed of a run of N frames, which shows the same picture every time.</summary>
    const int RepeatableSeed = 60;
    SceneRenderer? scene;
    HostUI? ui;
    InputMapper? input;
    readonly ScreenSleep screenSleep = new(new X11ScreenSaver());
    int frames;
    bool screenshotRequested;
    string? screenshotPath;
    bool failed;
    FrameStats? stats;

    public int Run()
    {
        HostLog.Open(folders.LogFile);
        Log.Info($"Funfair starting; settings {folders.SettingsFile}, log {folders.LogFile}");
        StoredSettings.UseFile(folders.SettingsFile);
        Funfair.Game.GameSettings.Load();
        Funfair.Game.GamePaths.DataDir = options.DataDir;
        Funfair.Game.AdKits.Configure(options.Ads);
        RaylibLog.Attach();
        try
        {
            Directory.CreateDirectory(folders.Screenshots);
            Directory.SetCurrentDirectory(folders.Screenshots); // where raylib's F12 capture lands, see EndFrame
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshots cannot be kept in {folders.Screenshots} ({e.Message}); F12 saves none");
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // The command line wins over the settings screen's choices for this run, without changing them.
        var (width, height) = options.SizeGiven ? (options.Width, options.Height) : Funfair.Game.GameSettings.WindowSize;
        bool fullscreen = options.WindowModeGiven ? options.Fullscreen : Funfair.Game.GameSettings.Fullscreen;
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("funfair: the window could not be opened (see the log)");
            return 3;
        }
        try
        {
            Raylib.SetWindowMinSize(640, 360);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
            if (fullscreen) Raylib.ToggleBorderlessWindowed();
            appliedSize = Funfair.Game.GameSettings.WindowSize;
            appliedFullscreen = Funfair.Game.GameSettings.Fullscreen;
            Funfair.Game.GameSettings.Changed += ApplyDisplaySettings;
            scene = new SceneRenderer();
            ui = new HostUI(scene);
            input = new InputMapper();
            HostAudio.Start();
            HostBridge.Render += Draw;

            GameScenes.RegisterAll();
            if (options.Frames != null) GameRandom.Seed(RepeatableSeed);
            if (options.Trace) PlayTrace.Install();
            OpenFirstScene();
            if (options.Stats) { stats = new FrameStats(); scene.TrianglesByMesh = new(); }
            Loop();
            stats?.End(scene.TrianglesByMesh);
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            failed = true;
        }
        finally
        {
            Funfair.Game.GameSettings.Changed -= ApplyDisplaySettings;
            HostBridge.Render -= Draw;
            StoredSettings.Save();
            HostAudio.Stop();
            screenSleep.Dispose();
            ui?.Dispose();
            input?.Dispose();
            scene?.Dispose();
            Raylib.CloseWindow();
            Log.Info("Funfair closed");
        }
        return failed ? 1 : 0;
    }

    void OpenFirstScene()
    {
        if (options.Level is int level)
        {
            StoredSettings.SetInt("Activity", level);
            if (Scenes.IsRegistered("Gameplay")) { GameScenes.OpenFirst("Gameplay"); return; }
            Log.Warning("--level: there is no \"Gameplay\" scene in this build; opening the first scene");
        }
        if (options.Scene != null)
        {
            if (Scenes.IsRegistered(options.Scene)) { GameScenes.OpenFirst(options.Scene); return; }
            Log.Warning($"--scene: no scene is called '{options.Scene}' (there are: {string.Join(", ", Scenes.Registered)}); opening the first scene");
        }
        var first = Scenes.First;
        if (first == null) { Log.Error("no scene is registered"); return; }
        GameScenes.OpenFirst(first);
    }

    void Loop()
    {
        bool wasMinimised = false;
        while (!Raylib.WindowShouldClose() && !HostBridge.QuitRequested)
        {
            if (Raylib.IsWindowMinimized())
            {
                // The game clock stands still while nobody can see the game.
                input!.ReleaseAll();
                wasMinimised = true;
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                Raylib.WaitTime(0.05);
                continue;
            }
            float dt = Raylib.GetFrameTime();
            // A run of N frames steps a fixed 1/60 s, so its last frame is the same picture on any machine.
            if (wasMinimised || frames == 0 || options.Frames != null) { dt = 1f / 60f; wasMinimised = false; }
            dt = Math.Clamp(dt, 0f, HostBridge.MaxFrameTime);

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            HostBridge.SetScreenSize(w, h);
            if (Raylib.IsWindowFocused()) input!.Sample();
            else input!.ReleaseAll();

            frames++;
            bool last = options.Frames is int n && frames >= n;
            if (last && options.Screenshot != null) { screenshotRequested = true; screenshotPath = options.Screenshot; }

            Raylib.BeginDrawing();
            drewThisFrame = false;
            HostBridge.Frame(dt);
            screenSleep.Update(Funfair.Game.Device.SleepTimeout, Raylib.GetTime());
            if (!drewThisFrame) Draw(); // a frame whose render handler was skipped still shows something
            HandleHostKeys();
            if (screenshotRequested) SaveScreenshot();
            EndFrame();
            stats?.Frame(scene!.DrawCalls, scene.Triangles, scene.Instances);
            if (last) break;
        }
    }

    bool drewThisFrame;

    void Draw()
    {
        drewThisFrame = true;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (options.Look is var (eye, target) && HostBridge.MainCamera is Camera cam)
            cam.Transform.SetPositionAndRotation(eye, Maths.LookRotation(target - eye, System.Numerics.Vector3.UnitY));
        scene!.Draw(w, h);
        ui!.Draw(w, h);
        ui.DrawFocus();
    }

    /// <summary>F11 and Alt+Enter, F12: read from the engine's queued presses, so a tap shorter than a frame still works.</summary>
    void HandleHostKeys()
    {
        bool alt = HostBridge.IsKeyHeld(Key.LeftAlt) || HostBridge.IsKeyHeld(Key.RightAlt);
        if (HostBridge.WasPressed(Key.F11) || (alt && HostBridge.WasPressed(Key.Enter)))
            Funfair.Game.GameSettings.Fullscreen = !IsFullscreen; // stored, and applied through the change
        // raylib captures on F12 itself when its own poll saw the press; a tap it missed is captured here.
        if (HostBridge.WasPressed(Key.F12) && !Raylib.IsKeyPressed(KeyboardKey.F12) && !screenshotRequested)
        {
            screenshotRequested = true;
            screenshotPath = Path.Combine(folders.Screenshots, $"funfair-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        }
    }

    (int Width, int Height) appliedSize;
    bool appliedFullscreen;

    static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Brings the window to the settings: fullscreen on or off, and a new size when the setting's size changed
    /// (a size the player dragged the window to is left alone otherwise).
    /// </summary>
    void ApplyDisplaySettings()
    {
        bool fullscreen = Funfair.Game.GameSettings.Fullscreen;
        var size = Funfair.Game.GameSettings.WindowSize;
        if (fullscreen != appliedFullscreen || fullscreen != IsFullscreen)
        {
            if (fullscreen != IsFullscreen) Raylib.ToggleBorderlessWindowed();
            appliedFullscreen = fullscreen;
            Log.Info(fullscreen ? "fullscreen on" : $"fullscreen off; window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        }
        // A size chosen while fullscreen waits until the window is a window again.
        if (size != appliedSize && !IsFullscreen)
        {
            appliedSize = size;
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            // Never larger than the screen it is on; centred on it.
            int w = mw > 0 ? Math.Min(size.Width, mw) : size.Width, h = mh > 0 ? Math.Min(size.Height, mh) : size.Height;
            Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0) Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
            Log.Info($"window size {w}x{h}");
        }
    }

    int collectScreenshots;

    /// <summary>
    /// raylib saves its own "screenshotNNN.png" into the working directory when F12 goes down, counting from 000
    /// every run. The working directory is the screenshots folder, and on the frames around an F12 press such
    /// files are renamed to timestamped names, so no capture ever overwrites an earlier one.
    /// </summary>
    void EndFrame()
    {
        Raylib.EndDrawing();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) collectScreenshots = 3;
        if (collectScreenshots == 0) return;
        collectScreenshots--;
        try
        {
            foreach (var file in Directory.GetFiles(folders.Screenshots, "screenshot*.png"))
            {
                var target = Path.Combine(folders.Screenshots, $"funfair-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                File.Move(file, target, overwrite: false);
                Log.Info($"screenshot saved to {target}");
            }
        }
        catch (IOException e) { Log.Error($"could not keep the screenshot in {folders.Screenshots}: {e.Message}"); }
    }

    void SaveScreenshot()
    {
        screenshotRequested = false;
        var path = screenshotPath!;
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok) Log.Info($"screenshot saved to {path}");
        else
        {
            Log.Error($"could not save the screenshot to {path}");
            if (options.Screenshot == path) failed = true;
        }
    }
}
