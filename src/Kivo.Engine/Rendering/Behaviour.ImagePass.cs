// The image-pass callbacks are declared beside the rendering data that names them, so the core
// layer below names no rendering type: a partial of the core's Behaviour, in the core's namespace.
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Core;

public abstract partial class Behaviour
{
    /// <summary>
    /// After the camera on this object renders (in the window only, after <see cref="World.RunFrame"/>
    /// returned): draw <paramref name="source"/> into <paramref name="destination"/>, for example
    /// with <c>Graphics.Blit</c>. Only draw here: changes to the scene show in the next frame.
    /// </summary>
    protected internal virtual void OnImagePass(RenderTexture source, RenderTexture destination) { }

    /// <summary>
    /// Asked before each <see cref="OnImagePass"/>: false when the pass would hand its source on
    /// unchanged this frame, so the camera draws straight to where the image goes and the pass is
    /// not run (a round trip through a texture costs a software driver a whole-screen wait).
    /// </summary>
    protected internal virtual bool ImagePassChangesImage => true;
}
