/*
 * Checks a whole capture in memory before its numbers are used as indices, sizes or ranges.
 * Problem walks the capture's own lists first and its frames last, and stops at the first fault.
 * MeshProblem and FrameProblem return sentence tails without a subject, so that Problem can put
 * "mesh 3" or "frame 12" in front of them. Nothing is changed or kept between calls.
 */
namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>
/// Whether a capture read from a file holds together: every index a frame uses names something
/// the capture holds and every range lies inside its list, so a program drawing it never reads
/// past an array or hands GL a buffer shorter than it says.
/// </summary>
internal static class FrameCaptureCheck
{
    /// <summary>What is wrong with <paramref name="capture"/>, or null when nothing is.</summary>
    public static string? Problem(FrameCapture capture)
    {
        for (var i = 0; i < capture.Targets.Count; i++)
            if (capture.Targets[i] is { Width: <= 0 or > 16384 } or { Height: <= 0 or > 16384 }) return $"target {i} is {capture.Targets[i].Width}x{capture.Targets[i].Height} pixels";
        for (var i = 0; i < capture.Meshes.Count; i++)
            if (MeshProblem(capture.Meshes[i]) is { } mesh) return $"mesh {i} ('{capture.Meshes[i].Name}') {mesh}";
        for (var i = 0; i < capture.Textures.Count; i++)
        {
            var t = capture.Textures[i];
            if (t.Width is <= 0 or > 16384 || t.Height is <= 0 or > 16384) return $"image {i} is {t.Width}x{t.Height} pixels";
            // Relies on the size check above: at the limit, 16384 × 16384 × 4 is 1,073,741,824,
            // which still fits an int, so the product cannot wrap. An image without pixels passes.
            if (t.Pixels is not null && t.Pixels.Length != t.Width * t.Height * 4) return $"image {i} has {t.Pixels.Length} bytes of pixels for {t.Width}x{t.Height}";
            if (!Enum.IsDefined(t.Filter) || !Names(t.Target, capture.Targets.Count)) return $"image {i} has filter {(int)t.Filter} or target {t.Target} of {capture.Targets.Count}";
        }
        for (var i = 0; i < capture.Fonts.Count; i++)
            if (capture.Fonts[i].GlyphSize is <= 0 or > 1024) return $"font {i} has glyphs of {capture.Fonts[i].GlyphSize} pixels";
        for (var f = 0; f < capture.Frames.Count; f++)
            if (FrameProblem(capture, capture.Frames[f]) is { } frame) return $"frame {f} {frame}";
        return null;
    }

    private static string? MeshProblem(CapturedMesh m)
    {
        // One normal per position and four colour bytes per position. An empty mesh passes this
        // and both index checks.
        if (m.Normals.Length != m.Positions.Length || m.Colors.Length != m.Positions.Length * 4)
            return $"has {m.Positions.Length} positions, {m.Normals.Length} normals and {m.Colors.Length / 4} colours";
        if (m.Indices.Length % 3 != 0) return $"has {m.Indices.Length} indices, not whole triangles";
        // The cast to uint folds two tests into one: −1 becomes 4294967295, so a negative index
        // fails the same comparison as one that is too large.
        foreach (var index in m.Indices)
            if ((uint)index >= (uint)m.Positions.Length) return $"has an index {index} past its {m.Positions.Length} corners";
        return null;
    }

    private static string? FrameProblem(FrameCapture capture, CapturedFrame frame)
    {
        foreach (var p in frame.Passes)
        {
            if (!Names(p.Target, capture.Targets.Count) || !Names(p.ShadowTarget, capture.Targets.Count)) return $"draws into or reads target {Math.Max(p.Target, p.ShadowTarget)} of {capture.Targets.Count}";
            if (p.Width is <= 0 or > 16384 || p.Height is <= 0 or > 16384) return $"has a camera of {p.Width}x{p.Height} pixels";
            if (!Enum.IsDefined(p.Clear)) return $"clears in an unknown way ({(int)p.Clear})";
            foreach (var d in p.Draws)
            {
                // Unlike a target, a mesh has no "none" value, so −1 is refused here.
                if ((uint)d.Mesh >= (uint)capture.Meshes.Count) return $"draws mesh {d.Mesh} of {capture.Meshes.Count}";
                if (!Enum.IsDefined(d.Shader)) return $"draws with an unknown shader ({(int)d.Shader})";
                // Measured against InstanceCount, not the length of the Instances array, because
                // only that many instances are written to a file.
                if (!Inside(d.First, d.Count, frame.InstanceCount)) return $"draws instances {d.First}+{d.Count} of {frame.InstanceCount}";
            }
            foreach (var image in p.ImagePasses)
                if ((uint)image.Shader >= (uint)capture.ImageShaders.Count) return $"runs image shader {image.Shader} of {capture.ImageShaders.Count}";
        }
        foreach (var c in frame.Overlay)
        {
            // Each kind is held only to the fields tested in its arm. For Text, Texture is an
            // index into Fonts and −1 is refused, while Image and Triangles accept −1. An
            // undefined kind falls to the last arm and fails.
            var ok = c.Kind switch
            {
                Captured2DKind.Rectangle or Captured2DKind.Outline or Captured2DKind.ClipOn or Captured2DKind.ClipOff => true,
                Captured2DKind.Image => Names(c.Texture, capture.Textures.Count),
                Captured2DKind.Triangles => Names(c.Texture, capture.Textures.Count) && Inside(c.First, c.Count, frame.Corners.Count),
                Captured2DKind.Text => (uint)c.Texture < (uint)capture.Fonts.Count,
                _ => false,
            };
            if (!ok) return $"has a 2D call ({c.Kind}) naming image or font {c.Texture} or corners {c.First}+{c.Count} it does not hold";
        }
        return null;
    }

    // −1 (none) or an index into a list of that many.
    private static bool Names(int index, int count) => index >= -1 && index < count;

    /// <summary>
    /// The sum is taken as a long: 2147483647 + 1 would wrap to a negative int and pass. An empty
    /// range at the very end (first equal to length, count 0) is inside.
    /// </summary>
    private static bool Inside(int first, int count, int length) => first >= 0 && count >= 0 && (long)first + count <= length;
}
