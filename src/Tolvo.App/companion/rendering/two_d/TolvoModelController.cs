using System.Numerics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo.two_d;

/// <summary>
/// A small model of the creature made of blobs (at most ten) around a turning root, with a face that changes its
/// expression: every frame the emotion kernel paints the face of the moment from the emotion sheet into a texture of
/// <see cref="texResolution"/> pixels, which the model's shader lays on the front of its first blob. The first blob's
/// colour tints the model's glow light. <see cref="StopAnim"/> freezes it all, and every blob in the app with it.
/// </summary>
#pragma warning disable CA1051, IDE1006
public sealed class TolvoModelController : Component
{
    public const int MaxBalls = 10;

    public Animator? animator;
    public readonly Material shaderMaterial = new("TolvoModel", TolvoModelShaders.Model);
    public readonly List<MetaBall> metaBalls = [];
    public PointLight? EmissionLight;
    /// <summary>Moved to this component's place every frame; the blobs are handed to the shader in its space.</summary>
    public Node? TolvoRotationRoot;
    /// <summary>The kernel's sequence: faces in the sheet (1 to 4), seconds each shows, the face held while stopped.</summary>
    public Vector4 sequence = new(4, 1.6f, 0, 0);
    /// <summary>The emotion kernel "CSMain", a fragment pass here.</summary>
    public readonly Material emotionShader = new("TolvoEmotion", TolvoModelShaders.Emotion);
    public int texResolution = 128;
    /// <summary>The emotion sheet: four faces in a two-by-two grid.</summary>
    public Texture? emotionTex;
    public TexturePass? result, RT_EmotionTex;
    public int kernelHandle = -1;

    public Vector4[] VectorArray { get; } = new Vector4[MaxBalls];
    public Vector4[] ColorArray { get; } = new Vector4[MaxBalls];
    /// <summary>The glow light's tint: the first blob's colour, its radius as alpha (transparent black with no blobs).</summary>
    public Vector4 emissionColor { get; private set; }

    public const string Kernel = "CSMain";

    bool playing = true;

    protected override void Start()
    {
        var copy = new Material("TolvoEmotionCopy", TolvoModelShaders.Copy);
        result = new TexturePass { Size = texResolution, Material = emotionShader };
        RT_EmotionTex = new TexturePass { Size = texResolution, Material = copy, Source = emotionTex, Once = true };
        Node.Add(new Node("EmotionResult").With(result), new Node("EmotionSource").With(RT_EmotionTex));
        // The kernel is the emotion material's one pass.
        kernelHandle = 0;
        emotionShader.SetInt("TexResolution", texResolution);
        emotionShader.SetVector("Sequence", sequence);
        emotionShader.SetTexture("EmotionTex", emotionTex);
        ResumeAnim();
    }

    /// <summary>Freezes the model: its animator, every blob's motion and the face's animation.</summary>
    public void StopAnim()
    {
        animator ??= Node.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        MetaBall.stopped = true;
        playing = false;
        emotionShader.SetInt("PlayAnimation", 0);
    }

    public void ResumeAnim()
    {
        animator ??= Node.GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
        MetaBall.stopped = false;
        playing = true;
        emotionShader.SetInt("PlayAnimation", 1);
    }

    public bool IsPlaying => playing;

    protected override void LateUpdate() => Pack();

    /// <summary>One frame's values: the blobs in the root's space, the light's tint, the face of the moment.</summary>
    internal void Pack()
    {
        var toRoot = Matrix4x4.Identity;
        if (TolvoRotationRoot != null)
        {
            Matrix4x4.Invert(TolvoRotationRoot.WorldMatrix, out toRoot);
            TolvoRotationRoot.Position = Node.Position;
        }
        Array.Clear(VectorArray);
        Array.Clear(ColorArray);
        for (var i = 0; i < metaBalls.Count && i < MaxBalls; i++)
        {
            var b = metaBalls[i];
            VectorArray[i] = new Vector4(Vector3.Transform(b.newPosition, toRoot), b.isOnlyColor ? 1 : 0);
            ColorArray[i] = new Vector4(b.color.Red / 255f, b.color.Green / 255f, b.color.Blue / 255f, b.Node.LocalScale.X);
        }
        emissionColor = ColorArray[0];
        if (EmissionLight != null) EmissionLight.Color = new Vector3(emissionColor.X, emissionColor.Y, emissionColor.Z) * emissionColor.W;
        shaderMaterial.SetVectorArray("VectorArray", VectorArray);
        shaderMaterial.SetVectorArray("ColorArray", ColorArray);
        shaderMaterial.SetInt("_BallCount", Math.Min(metaBalls.Count, MaxBalls));
        if (TolvoRotationRoot != null)
        {
            var root = TolvoRotationRoot.WorldMatrix;
            Matrix4x4.Invert(root, out var inverse);
            shaderMaterial.SetMatrix("_Root", root);
            shaderMaterial.SetMatrix("_RootInverse", inverse);
        }
        emotionShader.SetFloat("Time", (float)Frame.Time);
        shaderMaterial.SetTexture("_EmotionTex", result?.Output);
    }

    protected override void OnDestroy()
    {
        result?.Node.Destroy();
        RT_EmotionTex?.Node.Destroy();
        result = RT_EmotionTex = null;
    }
}
#pragma warning restore CA1051, IDE1006
