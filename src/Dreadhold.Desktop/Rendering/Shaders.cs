namespace Dreadhold.Desktop.Rendering;

/// <summary>GLSL of the world pass. Locations are explicit so rlgl's default names never clash.</summary>
internal static class Shaders
{
    // The inputs of both lit mesh programs. Per vertex: position, normal, uv. Per instance: the model matrix as four rows
    // (System.Numerics order), colour, effects (x brighten, y burn, z mode, w mode value) and a uv
    // transform (xy scale, zw offset). Merged static geometry feeds the same inputs per vertex
    // with the matrix rows left at their identity defaults.
    private const string MeshInputs = """
        #version 330
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec2 aUv;
        layout(location = 3) in vec4 iRow0;
        layout(location = 4) in vec4 iRow1;
        layout(location = 5) in vec4 iRow2;
        layout(location = 6) in vec4 iRow3;
        layout(location = 7) in vec4 iColor;
        layout(location = 8) in vec4 iFx;
        layout(location = 9) in vec4 iUv;
        uniform mat4 uViewProj;

        """;

    public const string MeshVertex = MeshInputs + """
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        out vec4 vFx;
        void main() {
            mat4 model = mat4(iRow0, iRow1, iRow2, iRow3);
            vec4 world = model * vec4(aPos, 1.0);
            vNormal = mat3(model) * aNormal;
            vUv = aUv * iUv.xy + iUv.zw;
            vColor = iColor;
            vFx = iFx;
            gl_Position = uViewProj * world;
        }
        """;

    // Plain models (no burning), most of what is drawn: no mode branches, no flicker, the hit
    // flash folded into the colour in the vertex (colour * (1 - flash) * light + flash).
    public const string MeshPlainVertex = MeshInputs + """
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        out float vAdd;
        void main() {
            mat4 model = mat4(iRow0, iRow1, iRow2, iRow3);
            vNormal = mat3(model) * aNormal;
            float h = clamp(iFx.x, 0.0, 1.0);
            vColor = vec4(iColor.rgb * (1.0 - h), iColor.a);
            vAdd = h;
            vUv = aUv * iUv.xy + iUv.zw;
            gl_Position = uViewProj * (model * vec4(aPos, 1.0));
        }
        """;

    public const string MeshPlainFragment = """
        #version 330
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        in float vAdd;
        uniform sampler2D uTex;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        out vec4 outColor;
        void main() {
            vec4 t = texture(uTex, vUv);
            float diffuse = max(dot(normalize(vNormal), -uLightDir), 0.0);
            outColor = vec4(vColor.rgb * t.rgb * (uAmbient + uLightColor * diffuse) + vAdd, vColor.a * t.a);
        }
        """;

    // The full shader, compiled once per mode (MODE 0 plain, 1 ground, 2 path fill, 3 beam) so no
    // pixel pays for another mode's branch. Used for the ground, paths, beams and burning models.
    public static string MeshFragmentFor(int mode) => MeshFragment.Replace("#version 330", "#version 330\n#define MODE " + mode);

    public const string MeshFragment = """
        #version 330
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        in vec4 vFx;
        uniform sampler2D uTex;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform float uTime;
        out vec4 outColor;
        void main() {
            vec4 base = vColor * texture(uTex, vUv);
        #if MODE == 1
                // Ground: per-tile tints, the deployment zone up to its depth in tiles.
                vec2 tile = floor(vUv);
                float checker = mod(tile.x + tile.y, 2.0);
                base.rgb *= mix(0.9, 1.07, checker);
                vec2 f = fract(vUv);
                float grid = step(0.96, max(f.x, f.y));
                base.rgb *= 1.0 - grid * 0.12;
                float depth = vFx.w;
                if (vUv.y < depth) {
                    base.rgb = mix(base.rgb, vec3(0.30, 0.72, 1.0), 0.42);
                    float edge = 1.0 - smoothstep(0.0, 0.12, depth - vUv.y);
                    base.rgb = mix(base.rgb, vec3(0.85, 0.97, 1.0), edge * 0.8);
                }
        #elif MODE == 2
                // A path segment filled up to a fraction of its length.
                if (vUv.x > vFx.w) base.rgb *= 0.35;
        #elif MODE == 3
                // A beam: a bright core and a flow along its length.
                float across = abs(vUv.x - 0.5) * 2.0;
                float flow = 0.75 + 0.25 * sin(vUv.y * 3.0 - uTime * 12.0);
                base.rgb = mix(base.rgb, vec3(1.0), (1.0 - across) * 0.6) * flow;
        #endif
            vec3 n = normalize(vNormal);
            float diffuse = max(dot(n, -uLightDir), 0.0);
        #if MODE == 3
            vec3 lit = base.rgb;
        #else
            vec3 lit = base.rgb * (uAmbient + uLightColor * diffuse);
        #endif
            // Burning: an orange tint that flickers a little.
            float flicker = 0.85 + 0.15 * sin(uTime * 23.0 + vUv.y * 7.0);
            lit = mix(lit, vec3(1.0, 0.42, 0.08) * (0.55 + 0.45 * diffuse) * flicker * 1.3, vFx.y * 0.6);
            // Hit and glows: towards white.
            lit = mix(lit, vec3(1.0), clamp(vFx.x, 0.0, 1.0));
            outColor = vec4(lit, base.a);
        }
        """;

    // Unlit quads: sprites, bars, lines, particles, text.
    public const string QuadVertex = """
        #version 330
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec4 aColor;
        uniform mat4 uViewProj;
        out vec2 vUv;
        out vec4 vColor;
        void main() {
            vUv = aUv;
            vColor = aColor;
            gl_Position = uViewProj * vec4(aPos, 1.0);
        }
        """;

    public const string QuadFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        uniform sampler2D uTex;
        out vec4 outColor;
        void main() {
            vec4 c = vColor * texture(uTex, vUv);
            if (c.a < 0.004) discard;
            outColor = c;
        }
        """;

    // The floor: the same draw list, unlit, nothing but the colour times the texture.
    public const string FloorMeshVertex = """
        #version 330
        layout(location = 0) in vec3 aPos;
        layout(location = 2) in vec2 aUv;
        layout(location = 3) in vec4 iRow0;
        layout(location = 4) in vec4 iRow1;
        layout(location = 5) in vec4 iRow2;
        layout(location = 6) in vec4 iRow3;
        layout(location = 7) in vec4 iColor;
        uniform mat4 uViewProj;
        out vec2 vUv;
        out vec4 vColor;
        void main() {
            vUv = aUv;
            vColor = iColor;
            gl_Position = uViewProj * (mat4(iRow0, iRow1, iRow2, iRow3) * vec4(aPos, 1.0));
        }
        """;

    public const string FloorFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        uniform sampler2D uTex;
        out vec4 outColor;
        void main() {
            outColor = vColor * texture(uTex, vUv);
        }
        """;
}
