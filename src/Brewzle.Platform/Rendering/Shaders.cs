/*
 * Holds the GLSL text, names and default uniform values for two dependent liquid passes, along
 * with factories that pair each pass with its blend mode. The ShaderLibrary constructor registers
 * both sources under their names, and a material carries only the name, so the shared constants
 * are what tie a material to its program. The passes agree on a data format: the blob pass sums
 * premultiplied colour into rgb and strength into alpha, and the surface pass divides one by the
 * other. A change to the blob's falloff or output therefore also moves the liquid's edge and
 * alters its colour. Each factory call returns a new material.
 */
namespace Brewzle.Platform;

/// <summary>
/// The built-in shaders. The liquid is drawn in two steps: particles go through <see cref="LiquidBlob"/> with
/// additive blending into a float render target (premultiplied colour in rgb, field strength in alpha; the target is
/// cleared to the effect camera's background, whose colour at no strength lights the liquid's edge), then a
/// <see cref="QuadRenderer"/> draws that target through <see cref="LiquidSurface"/>, which turns the field into one
/// glossy surface over the scene.
/// </summary>
public static class Shaders
{
    /// <summary>Soft radial blob filling the drawn quad (the sprite's picture is not used). Use with <see cref="Blend.Additive"/>.</summary>
    public const string LiquidBlob = "Liquid/Blob";

    /// <summary>Cuts the blob field into a liquid surface: threshold, colour = colour sum / field, rim, outline, highlight.</summary>
    public const string LiquidSurface = "Liquid/Surface";

    /// <summary>A material for liquid particles (additive blob field).</summary>
    public static Material NewLiquidBlobMaterial() => new(LiquidBlob) { Blend = Blend.Additive };

    /// <summary>A material for the liquid's effect quad.</summary>
    public static Material NewLiquidSurfaceMaterial() => new(LiquidSurface) { Blend = Blend.Alpha };

    /// <summary>
    /// The quad's 0..1 coordinates are remapped to -1..1, so r is 0 at the centre and 1 where the
    /// circle touches the sides; the max keeps the corners at zero instead of letting the square
    /// turn a negative value positive. Halfway out, r² is 0.25 and the strength is 0.75² = 0.5625.
    /// Overlaps only work as sums: two opaque particles giving 0.3 each at a point reach 0.6 and
    /// pass the surface's default cutoff of 0.5, though neither does alone. A particle's alpha
    /// scales its strength, so fading one also shrinks its liquid. colDiffuse is not read here, so
    /// tint arrives through fragColor alone.
    /// </summary>
    internal static readonly ShaderSource LiquidBlobSource = new(LiquidBlob, """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            vec2 d = fragTexCoord * 2.0 - 1.0;
            float w = max(1.0 - dot(d, d), 0.0);
            // (1 - r²)²: smooth at the rim, so neighbouring blobs merge into an even field.
            w *= w;
            // Premultiplied tint: rgb accumulates colour times strength, alpha the field strength.
            finalColor = fragColor * w;
        }
        """);

    /// <summary>
    /// Dividing the field's excess over the edge level by its slope gives a distance in view
    /// pixels, which drives coverage, bevel, rim and opacity. With the defaults, edge is 0.5 and
    /// texels under 0.3 are dropped early. At f = 0.6, slope 0.05, 2 pixels per texel and a
    /// 960-high view, the slope estimate is 0.1 / 0.05 * 2 = 4 pixels and the depth estimate 0.1 /
    /// 0.5 * 14 = 2.8, so dist is 4 and cover is 1. The small floors keep flat or empty field from
    /// dividing by zero. The result is premultiplied. Default keys must match the uniform names
    /// exactly; _Color's zero alpha keeps the particles' colours, and zero _Stroke disables the
    /// outline.
    /// </summary>
    internal static readonly ShaderSource LiquidSurfaceSource = new(LiquidSurface, """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _TexelSize;
        uniform vec4 _ScreenParams;
        uniform float _PixelsPerTexel;
        uniform float _Time;
        // What the field was cleared to: the effect camera's background, the outline colour with no field strength.
        uniform vec4 _SourceClear;

        // Field level of the surface's edge.
        uniform float _Cutoff;
        // Field level where the outline band starts (the band is _Stroke wide, in field units).
        uniform float __Cutoff;
        uniform float _Stroke;
        // Fill colour; its alpha is how much it replaces the particles' own colour.
        uniform vec4 _Color;
        // Outline colour of the band; its alpha is its strength.
        uniform vec4 _StrokeColor;
        // How much the liquid's colour covers what lies behind it near its edge (1: opaque); the body is opaque.
        uniform float _AmountOfTintColor;
        // Surface ripple: magnitude (tenths of a field texel) and speed.
        uniform float _Mag;
        uniform float _Speed;
        // Opacity gain of the body above the edge, and the field level below which nothing is drawn.
        uniform float _constant;
        uniform float _botmcut;
        // Shading: highlight strength, dark line at the rim, light inside the body, width of the rounded edge
        // (view pixels at a 960-pixel-high view).
        uniform float _Gloss;
        uniform float _RimDarken;
        uniform float _InnerLight;
        uniform float _Bevel;

        out vec4 finalColor;

        float fieldAt(vec2 uv) { return texture(texture0, uv).a; }

        void main()
        {
            vec2 uv = fragTexCoord;
            float t = _Time * _Speed;
            vec2 wobble = vec2(
                sin(uv.y * 41.0 + t * 1.13) + 0.6 * sin(uv.y * 97.0 - t * 1.71),
                cos(uv.x * 37.0 + t * 0.97) + 0.6 * cos(uv.x * 89.0 + t * 1.37));
            uv += wobble * (_Mag * 0.1) * _TexelSize.xy;

            vec4 s = texture(texture0, uv);
            float f = s.a;
            float edge = max(max(_Cutoff, _botmcut), 1e-3);
            if (f < edge * 0.6) discard;

            // Slope of the field per texel (central differences), and from it the distance to the edge in view pixels.
            vec2 o = _TexelSize.xy;
            vec2 g = vec2(fieldAt(uv + vec2(o.x, 0.0)) - fieldAt(uv - vec2(o.x, 0.0)),
                          fieldAt(uv + vec2(0.0, o.y)) - fieldAt(uv - vec2(0.0, o.y))) * 0.5;
            float gl = max(length(g), 1e-5);
            float px = max(_PixelsPerTexel, 1e-3);
            float unit = max(_ScreenParams.y, 1.0) / 960.0;
            // Near the edge the slope gives the distance; well above the edge level the body counts as deep, so the
            // ripples of the field between particles do not show as creases.
            float dist = max((f - edge) / gl * px, (f - edge) / edge * 14.0 * unit);

            float cover = clamp(dist + 0.5, 0.0, 1.0);
            if (cover <= 0.0) discard;

            // The particles' colour: the colour sum without what the field was cleared to, over the field strength.
            vec3 clearColour = _SourceClear.rgb;
            vec3 base = clamp((s.rgb - clearColour) / max(f, 1e-4), 0.0, 1.0);
            base = mix(base, _Color.rgb, clamp(_Color.a, 0.0, 1.0));

            // A rounded edge: the surface leans outwards within _Bevel pixels of the rim and faces the viewer inside.
            vec2 outward = -g / gl;
            float b = clamp(dist / max(_Bevel * unit, 1.0), 0.0, 1.0);
            float lean = (1.0 - b) * (1.0 - b) * 2.4;
            vec3 n = normalize(vec3(outward * lean, 1.0));

            vec3 col = base;
            // Volume: a lighter band just under the top surface and a deeper one along the bottom edge (from the field
            // above and below). The body between them keeps the liquid's own colour.
            float reach = 14.0 * unit / px;
            float above = 0.5 * (smoothstep(edge * 0.5, edge * 1.5, fieldAt(uv + vec2(0.0, o.y * reach)))
                               + smoothstep(edge * 0.5, edge * 1.5, fieldAt(uv + vec2(0.0, o.y * reach * 0.45))));
            float below = smoothstep(edge * 0.5, edge * 1.5, fieldAt(uv - vec2(0.0, o.y * reach)));
            float inner = smoothstep(0.0, 8.0 * unit, dist);
            float light = clamp(_InnerLight, 0.0, 1.0);
            col = mix(col, min(col * 1.18 + 0.07, vec3(1.0)), light * (1.0 - above) * inner);
            col = mix(col, col * 0.78, light * (1.0 - below) * above * 0.6);
            // The outline colour the field was cleared to lights the liquid's edge, fading out within a few pixels.
            col = min(col + clearColour / max(f, edge) * (1.0 - smoothstep(3.0 * unit, 14.0 * unit, dist)), vec3(1.0));
            // A thin darker line at the rim.
            float rim = 1.0 - smoothstep(0.6 * unit, 2.8 * unit, dist);
            col *= 1.0 - clamp(_RimDarken, 0.0, 1.0) * rim;

            // Outline band.
            if (_Stroke > 0.0)
            {
                float bandEnd = max(__Cutoff, edge) + _Stroke;
                float band = clamp((bandEnd - f) / gl * px + 0.5, 0.0, 1.0);
                col = mix(col, _StrokeColor.rgb, band * clamp(_StrokeColor.a, 0.0, 1.0));
            }

            // Diffuse shading and highlights from a light at the upper left; a bright line along surfaces facing up.
            vec3 L = normalize(vec3(-0.5, 0.62, 0.6));
            vec3 H = normalize(L + vec3(0.0, 0.0, 1.0));
            float nh = max(dot(n, H), 0.0);
            col *= 0.8 + 0.2 * clamp(dot(n, L) / L.z, 0.0, 1.25);
            float gloss = clamp(_Gloss, 0.0, 2.0);
            // The highlight of the surface where it leans towards the light, beyond what the flat body facing the viewer
            // reflects: the flat body gets none, so it shows the liquid's colour unchanged.
            float level = pow(H.z, 36.0) * 0.85 + pow(H.z, 8.0) * 0.12;
            float shine = max(pow(nh, 36.0) * 0.85 + pow(nh, 8.0) * 0.12 - level, 0.0) / (1.0 - level);
            float lip = smoothstep(0.35, 0.95, outward.y) * (1.0 - smoothstep(1.6 * unit, 4.2 * unit, dist)) * step(0.5 * unit, dist);
            shine = (shine + lip * 0.55) * gloss;

            // See-through towards the edge by the tint amount; opaque in the body, which shows the liquid's colour.
            float tint = mix(0.35, 1.0, clamp(_AmountOfTintColor, 0.0, 1.0));
            float body = clamp(_constant * f / edge, 0.0, 1.0) * mix(tint, 1.0, smoothstep(2.0 * unit, 16.0 * unit, dist));
            float a = cover * body;
            vec3 rgb = col * a + vec3(shine) * cover;
            finalColor = vec4(rgb, clamp(max(a, shine * cover), 0.0, 1.0)) * colDiffuse * fragColor;
        }
        """,
        new Dictionary<string, float>
        {
            ["_Cutoff"] = 0.5f, ["__Cutoff"] = 0.5f, ["_Stroke"] = 0f, ["_AmountOfTintColor"] = 1f,
            ["_Mag"] = 0f, ["_Speed"] = 1f, ["_constant"] = 1f, ["_botmcut"] = 0f,
            ["_Gloss"] = 1f, ["_RimDarken"] = 0.45f, ["_InnerLight"] = 0.5f, ["_Bevel"] = 7f,
        },
        new Dictionary<string, Colour>
        {
            ["_Color"] = new(1f, 1f, 1f, 0f), ["_StrokeColor"] = new(0f, 0f, 0f, 0.5f),
        });
}
