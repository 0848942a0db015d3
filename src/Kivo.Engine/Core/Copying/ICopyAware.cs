namespace Kivo.Engine.Core.Copying;

/// <summary>
/// A component that needs more than the field-by-field copy: called on the copy after every field
/// of the whole copied tree has been set and before any creation callback runs.
/// </summary>
public interface ICopyAware
{
    /// <param name="original">The component this one was copied from.</param>
    /// <param name="map">Resolves objects and components of the template tree to their copies;
    /// valid only during this call.</param>
    void OnCopied(Component original, CopyMap map);
}
