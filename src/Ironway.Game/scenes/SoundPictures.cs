/*
 * Draws the two sound-button pictures pixel by pixel and keeps each texture after its first
 * request. On and Off both go through Make, which tests every pixel centre against the shape
 * methods for its colour and takes its alpha from Coverage.
 */
using System.Numerics;
using Ironway.Engine.Render;

namespace Ironway.Game.Scenes;

/// <summary>The sound button's two pictures: a speaker with waves (on) and a struck-out speaker (off).</summary>
public static class SoundPictures
{
    private const int N = 64;
    private static Texture _on, _off;

    public static Texture On() => _on ??= Make("SoundOn", muted: false);
    public static Texture Off() => _off ??= Make("SoundOff", muted: true);

    private static Texture Make(string name, bool muted)
    {
        var px = new byte[N * N * 4];
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // a round plate, the speaker in white on it
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The plate's radius is 31, one pixel short of the edge, which leaves room for the
                // soft rim: alpha is 1 up to distance 30.5, a half at 31 and 0 from 31.5.
                float plate = Coverage(Vector2.Distance(p, new Vector2(N / 2f)) - (N / 2f - 1));
                bool speaker = Speaker(p) || (!muted && Waves(p));
                // A diagonal band, cut off 12 pixels from either side.
                bool slash = muted && MathF.Abs((p.X - p.Y)) < 4 && p.X > 12 && p.X < N - 12;
                var c = muted ? new Vector3(0.55f, 0.2f, 0.18f) : new Vector3(0.16f, 0.45f, 0.3f);
                if (speaker || slash) c = Vector3.One;
                int o = (y * N + x) * 4;
                px[o] = (byte)(c.X * 255); px[o + 1] = (byte)(c.Y * 255); px[o + 2] = (byte)(c.Z * 255);
                px[o + 3] = (byte)(255 * plate);
            }
        return new Texture { name = name, width = N, height = N, rgba = px };
    }

    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0, 1);

    private static bool Speaker(Vector2 p)
    {
        // box and cone, centred a little left
        if (p.X >= 16 && p.X < 24 && p.Y >= 25 && p.Y < 39) return true;
        if (p.X >= 24 && p.X < 34)
        {
            // The cone's half-height grows from 7, matching the box it joins, to 16 at x = 34.
            float half = 7 + (p.X - 24) * 0.9f;
            return MathF.Abs(p.Y - 32) < half;
        }
        return false;
    }

    private static bool Waves(Vector2 p)
    {
        var d = p - new Vector2(32, 32);
        if (d.X <= 3) return false;
        float r = d.Length();
        float ang = MathF.Abs(MathF.Atan2(d.Y, d.X));
        // Two arcs within 0.8 radians of straight right.
        return ang < 0.8f && ((r > 9 && r < 12.5f) || (r > 16 && r < 19.5f));
    }
}
