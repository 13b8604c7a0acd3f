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

    // Compiled per mode like the fragment: only water passes the world position on, and the hit
    // flash is clamped once per vertex. (Flat colour and effects were tried: slower on llvmpipe.)
    public static string MeshVertexFor(int mode) => MeshVertex.Replace("#version 330", "#version 330\n#define MODE " + mode);

    public const string MeshVertex = MeshInputs + """
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        out vec4 vFx;
        #if MODE == 4
        out vec2 vWorld;
        #endif
        void main() {
            mat4 model = mat4(iRow0, iRow1, iRow2, iRow3);
            vec4 world = model * vec4(aPos, 1.0);
        #if MODE == 4
            vWorld = world.xz;
        #endif
            vNormal = mat3(model) * aNormal;
            vUv = aUv * iUv.xy + iUv.zw;
            vColor = iColor;
            vFx = vec4(clamp(iFx.x, 0.0, 1.0), iFx.y, iFx.z, iFx.w);
            gl_Position = uViewProj * world;
        }
        """;

    // Plain models (no burning), most of what is drawn. Lit per vertex: parts are a few pixels
    // across and faces flat or finely rounded, so per-pixel light changed nothing one could see,
    // and the rasterizer then carries a colour and a uv, no normal, to every pixel.
    // The hit flash is folded in as colour * (1 - flash) * light + flash.
    public const string MeshPlainVertex = MeshInputs + """
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uViewDir;
        out vec2 vUv;
        out vec4 vColor;
        out float vAdd;
        void main() {
            mat4 model = mat4(iRow0, iRow1, iRow2, iRow3);
            vec3 n = normalize(mat3(model) * aNormal);
            float diffuse = max(dot(n, -uLightDir), 0.0);
            // Sky from above, a dimmer bounce from the ground: the soft light of a diorama.
            vec3 ambient = uAmbient * (0.78 + 0.22 * n.y);
            // Surfaces turning away from the eye darken into a thin outline, so round shapes stand off the ground.
            float edge = mix(0.5, 1.0, smoothstep(0.05, 0.4, dot(n, -uViewDir)));
            float h = clamp(iFx.x, 0.0, 1.0);
            vColor = vec4(iColor.rgb * (1.0 - h) * (ambient + uLightColor * diffuse) * edge, iColor.a);
            vAdd = h;
            vUv = aUv * iUv.xy + iUv.zw;
            gl_Position = uViewProj * (model * vec4(aPos, 1.0));
        }
        """;

    public const string MeshPlainFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        in float vAdd;
        uniform sampler2D uTex;
        out vec4 outColor;
        void main() {
            vec4 t = texture(uTex, vUv);
            outColor = vec4(vColor.rgb * t.rgb + vAdd, vColor.a * t.a);
        }
        """;

    // The full shader, compiled once per mode (MODE 0 plain, 1 ground, 2 path fill, 3 beam, 4 water) so no
    // pixel pays for another mode's branch. Used for the ground, paths, beams and burning models.
    // BURN only where the instance burns: the flicker's sine is not paid on every ground pixel.
    public static string MeshFragmentFor(int mode, bool burn) =>
        MeshFragment.Replace("#version 330", "#version 330\n#define MODE " + mode + "\n#define BURN " + (burn ? 1 : 0));

    public const string MeshFragment = """
        #version 330
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        in vec4 vFx;
        #if MODE == 4
        in vec2 vWorld;
        #endif
        uniform sampler2D uTex;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uViewDir;
        uniform float uTime;
        out vec4 outColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p) {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        void main() {
            vec4 base = vColor * texture(uTex, vUv);
        #if MODE == 1
                // Ground: soft patches of lighter and drier ground, speckles, faint tile seams
                // for placing cards; the deployment zone up to its depth in tiles.
                // Turned off the tile grid, so the patches never line up with the tiles.
                vec2 q = mat2(0.8, -0.6, 0.6, 0.8) * vUv;
                float patches = noise(q * 0.28) * 0.65 + noise(q * 0.9 + 7.3) * 0.35;
                base.rgb *= mix(0.88, 1.1, patches);
                // Worn patches: paler and greyer, whatever the chapter's ground (dry grass, dust, packed snow).
                float worn = smoothstep(0.62, 0.8, noise(q * 0.2 + 3.1));
                base.rgb = mix(base.rgb, vec3(dot(base.rgb, vec3(0.3, 0.45, 0.25))) * 1.08, worn * 0.18);
                vec2 cell = floor(vUv * 4.0);
                float speck = step(0.93, hash(cell)) * (1.0 - smoothstep(0.1, 0.35, length(fract(vUv * 4.0) - 0.5)));
                base.rgb *= 1.0 - speck * 0.16;
                vec2 tile = floor(vUv);
                base.rgb *= mix(0.97, 1.02, mod(tile.x + tile.y, 2.0));
                vec2 f = fract(vUv);
                float grid = smoothstep(0.94, 0.99, max(f.x, f.y));
                base.rgb *= 1.0 - grid * 0.07;
                // Shade along the side walls, as if they cast a little shadow.
                float side = min(vUv.x, 16.0 - vUv.x);
                base.rgb *= mix(0.82, 1.0, smoothstep(0.0, 0.7, side));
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
        #elif MODE == 4
                // Water: deeper towards the middle of a pool, ripples drifting, glints that come and go.
                vec2 w = vWorld;
                float ripple = sin(w.x * 2.7 + uTime * 1.3 + sin(w.y * 1.9 + uTime * 0.7) * 1.6)
                             + sin(w.y * 3.3 - uTime * 1.1 + sin(w.x * 1.3 - uTime * 0.5) * 1.4);
                base.rgb *= 0.9 + 0.06 * ripple;
                float band = smoothstep(1.35, 1.85, ripple);
                base.rgb = mix(base.rgb, vec3(0.86, 0.95, 1.0), band * 0.45);
                float glint = step(0.985, noise(w * 5.0 + vec2(uTime * 0.6, -uTime * 0.4)));
                base.rgb = mix(base.rgb, vec3(1.0), glint * 0.7);
        #endif
            vec3 n = normalize(vNormal);
            float diffuse = max(dot(n, -uLightDir), 0.0);
        #if MODE == 3
            vec3 lit = base.rgb;
        #elif MODE == 0
            // As the plain program: sky light and the dark edge.
            float edge = mix(0.5, 1.0, smoothstep(0.05, 0.4, dot(n, -uViewDir)));
            vec3 lit = base.rgb * (uAmbient * (0.78 + 0.22 * n.y) + uLightColor * diffuse) * edge;
        #else
            vec3 lit = base.rgb * (uAmbient + uLightColor * diffuse);
        #endif
        #if BURN
            // Burning: an orange tint that flickers a little.
            float flicker = 0.85 + 0.15 * sin(uTime * 23.0 + vUv.y * 7.0);
            lit = mix(lit, vec3(1.0, 0.42, 0.08) * (0.55 + 0.45 * diffuse) * flicker * 1.3, vFx.y * 0.6);
        #endif
            // Hit and glows: towards white (clamped per vertex).
            lit = mix(lit, vec3(1.0), vFx.x);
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
