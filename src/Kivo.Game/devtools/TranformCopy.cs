using System.Text.Json;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

/// <summary>
/// Copies its object's placement to the system clipboard as JSON and pastes a copied placement
/// back: the world position, and the rotation and scale relative to the parent.
/// </summary>
public sealed class TranformCopy : Behaviour
{
    public const string PasteWarning = "TranformCopy: cant paste data!";

    private static readonly OutsideCodec<TransformData?> PlacementText = new(static d => d is null ? "" : JsonRecords.ToJson(d), static t => Parse(t));

    public void Copy() => PlatformServices.Clipboard.SetText(JsonRecords.ToJson(Capture(Transform)));

    /// <summary>Applies the clipboard's placement; text that is not one logs a warning, changes nothing and gives false.</summary>
    public bool Paste()
    {
        // The clipboard is the machine's, read through the run's outside readings: a recording
        // keeps only the placement found there (never other text the player copied), a replay
        // reads it back.
        var data = World.Outside.Read("clipboard placement", static () => Parse(PlatformServices.Clipboard.GetText()), PlacementText);
        if (data is null)
        {
            Log.Warning(PasteWarning);
            return false;
        }
        Transform.Position = data.Position.ToVector3();
        Transform.LocalRotation = MathEx.Euler(data.Rotation.ToVector3());
        Transform.LocalScale = data.Scale.ToVector3();
        return true;
    }

    public static TransformData Capture(Transform transform) => new()
    {
        Position = new TransformVector(transform.Position),
        Rotation = new TransformVector(MathEx.ToEuler(transform.LocalRotation)),
        Scale = new TransformVector(transform.LocalScale),
    };

    /// <summary>The placement in <paramref name="text"/>, or null when it is empty, not such a record, or holds a number that is not finite.</summary>
    public static TransformData? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var data = JsonRecords.FromJson<TransformData>(text);
            return data is not null && data.Position.AllFinite() && data.Rotation.AllFinite() && data.Scale.AllFinite() ? data : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
