/*
 * Builds the materials that show a placement: a glow for the selected piece and a grid for the
 * surface under it. The two shaders are static and shared, while colours, sizes and states sit in
 * each Material as uniforms. PlacementSurface drives the grid by writing _PlaneInv on update and
 * the display, conflict and position values when its effect changes. PlacedVFXTransition drives
 * the glow through _Transition.
 */
using System.Numerics;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// The furnishing materials: the grid drawn over a surface while an item is placed, and "ScanEffect", the glow that
/// shows a selected item ("_Transition" 0 fits, 1 collides).
/// </summary>
public static class PlacementMaterials
{
    public const string ScanEffect = "ScanEffect";

    /// <summary>
    /// Each call makes a new material. ScanEffect is the one name known here; another name throws
    /// with the asset path it stands for.
    /// </summary>
    public static Material Create(string name) => name switch
    {
        ScanEffect => new Material(ScanEffect, ScanShader) { BaseColor = new(0.72f, 0.76f, 1, 0.62f), Queue = 20, CastShadows = false },
        _ => throw new ArgumentException("Asset not found: " + GlobalPlacementData.GetAssetAddressablePath("Material/" + name + ".mat")),
    };

    /// <summary>A grid material of its own for one surface; shape 0 rectangle, 1 triangle, 2 hexagon.</summary>
    public static Material Grid(int shape, Vector4 size)
    {
        var m = new Material("PlacementGrid", GridShader) { BaseColor = new(0.78f, 0.8f, 1, 1), Queue = 10, CastShadows = false, Blend = BlendMode.Alpha };
        // The shader compares this with 0.5 and 1.5, so 0, 1 and 2 fall clearly into one branch
        // each.
        m.SetFloat("_Shape", shape);
        // Has to agree with the segments or edge cells of the C# surface: the shader repeats the
        // same bounds test, and a mismatch would draw a grid that differs from where items may
        // stand.
        m.SetVector("_GridSize", size);
        // Starts hidden: the shader discards every fragment while this is below 0.5.
        m.SetFloat("_isDisplay", 0);
        m.SetFloat("_isConflicting", 0);
        // In plane units, not cells. The shader scales the distance to cells, so the highlight is
        // full up to 0.45 of a cell and gone at 0.75 on a rectangle, and 0.4 and 0.7 on the
        // lattice shapes. Inside the shape the alpha is 0.10 between lines and 0.65 on a line, and
        // the highlight adds up to 0.45.
        m.SetVector("_PlacementPosition", Vector4.Zero);
        return m;
    }

    /// <summary>
    /// The tint's share of the part's colour grows from 0.3 when it fits to 0.55 when it collides.
    /// The band is a sine over world height that climbs as _G_Time grows, and the rim brightens
    /// faces seen edge-on. Alpha runs from 0.55 facing the camera to 0.90 at the rim and does not
    /// use the alpha of _BaseColor.
    /// </summary>
    static readonly Shader ScanShader = Shader.Surface("PlacementScan", """
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vShadowPos;
        uniform vec4 _BaseColor;
        uniform float _Transition;
        uniform float _G_Time;
        out vec4 fragColor;
        void main() {
            vec3 n = normalize(vNormal);
            if (!gl_FrontFacing) n = -n;
            // The part keeps its own colour under the scan's tint: blue while it fits, rose while it collides.
            vec3 tint = mix(vec3(0.62, 0.7, 1.0), vec3(1.0, 0.42, 0.55), _Transition);
            vec3 albedo = mix(_BaseColor.rgb, tint, 0.3 + 0.25 * _Transition);
            vec3 lit = shade(albedo, 0.5, n, vWorldPos, vShadowPos);
            float band = 0.5 + 0.5 * sin(vWorldPos.y * 14.0 - _G_Time * 4.0);
            float rim = pow(1.0 - abs(dot(n, normalize(uCameraPos - vWorldPos))), 2.0);
            vec3 color = lit * 0.85 + tint * (0.08 + 0.14 * band + rim * 0.6);
            fragColor = vec4(applyFog(color, vWorldPos), 0.55 + 0.35 * rim);
        }
        """);

    // _PlaneInv takes a world point into plane units: the rectangle spans 0..1, the lattice shapes are centred on 0.
    // _GridSize: rectangle (cells x, cells y); triangle (edge cells N, corner clip k); hexagon (N).
    static readonly Shader GridShader = Shader.Surface("PlacementGrid", """
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vShadowPos;
        uniform vec4 _BaseColor;
        uniform mat4 _PlaneInv;
        uniform float _Shape;
        uniform vec4 _GridSize;
        uniform float _isDisplay;
        uniform float _isConflicting;
        uniform vec4 _PlacementPosition;
        out vec4 fragColor;
        const vec2 I = vec2(1.0, 0.0);
        const vec2 J = vec2(0.5, 0.8660254);
        vec2 decompose(vec2 p) { float b = p.y / J.y; return vec2(p.x - b * J.x, b); }
        float lineAA(float d, float w) { float f = fwidth(d); return 1.0 - smoothstep(w, w + f * 1.5, abs(d)); }
        void main() {
            if (_isDisplay < 0.5) discard;
            vec2 p = (_PlaneInv * vec4(vWorldPos, 1.0)).xz;
            vec2 hl = _PlacementPosition.xy;
            float inside, line, cell;
            if (_Shape < 0.5) {
                vec2 c = p * _GridSize.xy;
                inside = step(0.0, c.x) * step(0.0, c.y) * step(c.x, _GridSize.x) * step(c.y, _GridSize.y);
                vec2 g = c - floor(c + 0.5);
                line = max(lineAA(g.x, 0.03), lineAA(g.y, 0.03));
                vec2 h = (p - hl) * _GridSize.xy;
                cell = 1.0 - smoothstep(0.45, 0.75, length(h));
            } else {
                float n = _GridSize.x;
                vec2 c = _Shape < 1.5 ? n * decompose(p + (I + J) / 3.0) : n * decompose(p);
                float s = c.x + c.y;
                if (_Shape < 1.5) {
                    float k = _GridSize.y;
                    inside = step(0.0, c.x) * step(0.0, c.y) * step(k, s) * step(s, n) * step(c.x, n - k) * step(c.y, n - k);
                } else {
                    inside = step(abs(c.x), n) * step(abs(c.y), n) * step(abs(s), n);
                }
                line = max(max(lineAA(c.x - floor(c.x + 0.5), 0.035), lineAA(c.y - floor(c.y + 0.5), 0.035)), lineAA(s - floor(s + 0.5), 0.035));
                vec2 h = (p - hl) * n;
                cell = 1.0 - smoothstep(0.4, 0.7, length(h));
            }
            inside = max(inside, 0.0);
            vec3 base = mix(vec3(0.72, 0.78, 1.0), vec3(1.0, 0.48, 0.6), _isConflicting);
            float a = inside * (0.10 + 0.55 * line) + cell * inside * 0.45;
            if (a < 0.01) discard;
            vec3 color = mix(base, vec3(1.0), cell * 0.35);
            fragColor = vec4(color, a * _BaseColor.a);
        }
        """);
}
