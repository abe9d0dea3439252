namespace Brewzle.Platform;

/// <summary>
/// The built-in shaders. The liquid is drawn in two steps: particles go through <see cref="LiquidBlob"/> with
/// additive blending into a float render target (premultiplied colour in rgb, field strength in alpha), then a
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

    internal static readonly ShaderSource LiquidSurfaceSource = new(LiquidSurface, """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _TexelSize;
        uniform float _Time;

        // Field level of the surface's edge.
        uniform float _Cutoff;
        // Field level where the outline band starts (the band is _Stroke wide).
        uniform float __Cutoff;
        uniform float _Stroke;
        // Fill colour; its alpha is how much it replaces the particles' own colour.
        uniform vec4 _Color;
        // Outline colour of the band; its alpha is its strength.
        uniform vec4 _StrokeColor;
        // How much the liquid's colour covers what lies behind it (1: opaque).
        uniform float _AmountOfTintColor;
        // Surface ripple: magnitude (tenths of a field texel) and speed.
        uniform float _Mag;
        uniform float _Speed;
        // Opacity gain of the body above the edge, and the field level below which nothing is drawn.
        uniform float _constant;
        uniform float _botmcut;
        // Shading: highlight strength, darkening towards the rim, light inside the body.
        uniform float _Gloss;
        uniform float _RimDarken;
        uniform float _InnerLight;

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
            float aa = max(fwidth(f), 1e-4);
            float edge = max(max(_Cutoff, _botmcut), 1e-3);
            if (f < edge - 2.0 * aa) { finalColor = vec4(0.0); return; }

            float cover = smoothstep(edge - aa, edge + aa, f);
            vec3 base = clamp(s.rgb / max(f, 1e-4), 0.0, 1.0);
            base = mix(base, _Color.rgb, clamp(_Color.a, 0.0, 1.0));

            // Depth below the surface: 0 at the edge, 1 well inside.
            float depth = clamp((f - edge) / (edge * 1.6), 0.0, 1.0);

            // Surface normal: tilted along the field's slope near the edge, facing the viewer inside.
            vec2 o = _TexelSize.xy * 1.5;
            vec2 g = vec2(fieldAt(uv + vec2(o.x, 0.0)) - fieldAt(uv - vec2(o.x, 0.0)),
                          fieldAt(uv + vec2(0.0, o.y)) - fieldAt(uv - vec2(0.0, o.y)));
            float gl = length(g);
            vec2 outward = gl > 1e-5 ? -g / gl : vec2(0.0);
            float tilt = 1.0 - depth;
            tilt = tilt * tilt * (3.0 - 2.0 * tilt);
            vec3 n = normalize(vec3(outward * tilt * 1.6, 1.0));

            vec3 col = base;
            // Light inside the body, a little richer towards the middle.
            col = mix(col, min(col * 1.28 + 0.06, vec3(1.0)), clamp(_InnerLight, 0.0, 1.0) * depth);
            // Darker towards the rim.
            float rim = 1.0 - smoothstep(0.0, 0.55, depth);
            col *= 1.0 - clamp(_RimDarken, 0.0, 1.0) * rim;

            // Outline band.
            if (_Stroke > 0.0)
            {
                float bandEnd = max(__Cutoff, edge) + _Stroke;
                float band = 1.0 - smoothstep(bandEnd - aa, bandEnd + aa, f);
                col = mix(col, _StrokeColor.rgb, band * clamp(_StrokeColor.a, 0.0, 1.0));
            }

            // Highlights: a sharp glint and a broad sheen from a light at the upper left.
            vec3 L = normalize(vec3(-0.55, 0.65, 0.75));
            vec3 H = normalize(L + vec3(0.0, 0.0, 1.0));
            float nh = max(dot(n, H), 0.0);
            float spec = (pow(nh, 60.0) * 0.9 + pow(nh, 9.0) * 0.12) * clamp(_Gloss, 0.0, 2.0);
            float lambert = 0.82 + 0.18 * max(dot(n, L), 0.0);
            col *= lambert;

            float body = clamp(_constant * f / edge, 0.0, 1.0) * mix(0.35, 1.0, clamp(_AmountOfTintColor, 0.0, 1.0));
            float a = cover * body;
            vec3 rgb = col * a + vec3(spec) * cover;
            finalColor = vec4(rgb, max(a, min(spec, 1.0) * cover)) * colDiffuse * fragColor;
        }
        """,
        new Dictionary<string, float>
        {
            ["_Cutoff"] = 0.5f, ["__Cutoff"] = 0.5f, ["_Stroke"] = 0f, ["_AmountOfTintColor"] = 1f,
            ["_Mag"] = 0f, ["_Speed"] = 1f, ["_constant"] = 1f, ["_botmcut"] = 0f,
            ["_Gloss"] = 1f, ["_RimDarken"] = 0.35f, ["_InnerLight"] = 0.3f,
        },
        new Dictionary<string, Colour>
        {
            ["_Color"] = new(1f, 1f, 1f, 0f), ["_StrokeColor"] = new(0f, 0f, 0f, 0.5f),
        });
}
