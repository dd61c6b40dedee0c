/*
 * Supplies the GLSL fragment stage that draws the character as slime, as metal or as any blend of
 * the two. PlayerTemplate.Register calls Register before it creates the body material, which finds
 * the shader by Name. On each fixed update PlayerController writes the eased material rate into
 * "_Rate" through a property block, so the shared material itself is not changed. For each pixel
 * the shader works out both looks in full from the same normal, view direction and lights, mixes
 * colour and alpha by the clamped rate, then lays the face over the result and applies fog last.
 */
using Engine.Rendering;

namespace Zandor;

/// <summary>
/// The character's shader: glossy translucent green slime at "_Rate" 0, polished chrome at 1, with
/// the face (eyes, blush, smile) drawn on the body from the rest-space coordinates the blob mesh
/// carries in its texture coordinates.
/// </summary>
public static class PlayerShader
{
    /// <summary>
    /// Key shared by the registration below and the body material in PlayerTemplate, which both
    /// read this constant, so a new value reaches the two together. The "_Rate" uniform is a
    /// separate link: PlayerController looks it up by its own string, so renaming it in the GLSL
    /// means changing it there as well.
    /// </summary>
    public const string Name = "Zandor/PlayerBlob";

    /// <summary>
    /// The two dollar signs leave single braces to GLSL, and only doubled ones insert a chunk. The
    /// chunks must stay above main, which uses lightDirection, the light uniforms and applyFog
    /// without declaring them here. Slime alpha follows the view angle: 0.85 face on (edge 0), 0.98
    /// at the rim (edge 1); at rate 0.5 the face-on value becomes 0.925. Order matters in the face:
    /// blush, smile, then eyes, so eyes cover the rest, and eyes and smile also push alpha to 1.
    /// The smile is a ring of radius 0.04 round height 0.455, kept only at or below 0.443.
    /// </summary>
    public const string Fragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform float _Rate;
        uniform vec4 _SlimeColor = vec4(0.42, 0.95, 0.36, 1.0);
        uniform vec4 _SlimeDeepColor = vec4(0.02, 0.42, 0.16, 1.0);
        uniform vec4 _MetalColor = vec4(0.86, 0.88, 0.92, 1.0);
        uniform float _SlimeAlpha = 0.85;
        uniform vec3 _CameraPosition;
        out vec4 finalColor;
        {{ShaderChunks.Lights}}
        {{ShaderChunks.Fog}}

        // a studio around the character: a bright cool sky with two soft boxes, a hard horizon over a
        // dark band, and the warm floor it walks on; blur widens every edge (the slime's wet film
        // reflects softly, the chrome sharply)
        vec3 environment(vec3 r, float blur)
        {
            float y = r.y;
            vec3 zenith = vec3(0.98, 1.0, 1.0);
            vec3 horizon = vec3(0.62, 0.74, 0.9);
            vec3 sky = mix(horizon, zenith, smoothstep(0.05, 0.75, y));
            vec3 band = vec3(0.1, 0.1, 0.12);
            vec3 floorColor = vec3(0.95, 0.86, 0.7);
            vec3 ground = mix(band, floorColor, smoothstep(-0.02, -0.16 - blur, y));
            // straight down the character sees its own shadow on the floor
            ground = mix(ground, floorColor * 0.45, smoothstep(-0.4, -0.95, y));
            vec3 env = mix(ground, sky, smoothstep(-0.015 - blur, 0.015 + blur, y));
            // soft boxes up left and up right give long highlights
            float boxA = smoothstep(0.82 - blur, 0.97, dot(r, normalize(vec3(-0.7, 0.55, 0.45))));
            float boxB = smoothstep(0.86 - blur, 0.98, dot(r, normalize(vec3(0.8, 0.35, -0.5))));
            env += vec3(1.4) * boxA + vec3(0.9, 0.95, 1.0) * boxB;
            return env;
        }

        float ellipse(vec2 p, vec2 centre, vec2 radii)
        {
            vec2 q = (p - centre) / radii;
            return length(q);
        }

        void main()
        {
            float rate = clamp(_Rate, 0.0, 1.0);
            // the engine's front faces are OpenGL's back faces: light the side the camera sees
            vec3 n = normalize(fragNormal) * (gl_FrontFacing ? -1.0 : 1.0);
            vec3 v = normalize(_CameraPosition - fragPosition);
            float nv = clamp(dot(n, v), 0.0, 1.0);
            float edge = 1.0 - nv;
            vec3 r = reflect(-v, n);

            vec3 slimeDiffuse = vec3(0.0);
            vec3 slimeGlow = vec3(0.0);
            vec3 slimeSpecular = vec3(0.0);
            vec3 metalDiffuse = vec3(0.0);
            vec3 metalSpecular = vec3(0.0);
            for (int i = 0; i < _LightCount; i++)
            {
                float reach;
                vec3 l = lightDirection(i, reach);
                vec3 light = _LightColors[i].rgb * reach;
                float ndl = dot(n, l);
                vec3 h = normalize(l + v);
                float nh = max(dot(n, h), 0.0);
                float lit = smoothstep(-0.05, 0.2, ndl);
                // jelly: light wraps far round and shines through the thin rim from behind
                float wrap = clamp(ndl * 0.5 + 0.5, 0.0, 1.0);
                slimeDiffuse += light * wrap * wrap;
                slimeGlow += light * pow(clamp(dot(v, -l), 0.0, 1.0), 3.0) * edge * 1.2;
                // a wet film: white highlights whatever the light's tint
                vec3 white = vec3(dot(light, vec3(0.3333)));
                slimeSpecular += mix(light, white, 0.7) * (pow(nh, 140.0) * 1.6 + pow(nh, 18.0) * 0.18) * lit;
                // metal: little diffuse, tight bright highlights
                metalDiffuse += light * max(ndl, 0.0);
                metalSpecular += light * (pow(nh, 260.0) * 4.0 + pow(nh, 40.0) * 0.35) * lit;
            }

            // slime: deep green where the body is thick, bright and lime towards the thin rim
            vec3 body = mix(_SlimeDeepColor.rgb, _SlimeColor.rgb, smoothstep(0.0, 0.85, pow(edge, 0.8)));
            vec3 slime = body * (_AmbientLight * 1.2 + slimeDiffuse * 0.85);
            slime += _SlimeColor.rgb * slimeGlow;
            slime += vec3(0.72, 1.0, 0.5) * pow(edge, 3.0) * 0.55;
            float slimeFresnel = 0.04 + 0.96 * pow(edge, 5.0);
            slime += environment(r, 0.35) * slimeFresnel * 0.45;
            slime += slimeSpecular;
            float slimeAlpha = clamp(_SlimeAlpha + 0.13 * edge * edge, 0.0, 1.0);

            // chrome: the environment tinted by the steel, whiter at grazing angles
            float metalFresnel = 0.78 + 0.22 * pow(edge, 5.0);
            vec3 tint = mix(_MetalColor.rgb, vec3(1.0), pow(edge, 3.0));
            vec3 metal = environment(r, 0.0) * tint * metalFresnel;
            metal += _MetalColor.rgb * (metalDiffuse * 0.12 + _AmbientLight * 0.08);
            metal += metalSpecular;

            vec3 color = mix(slime, metal, rate);
            float alpha = mix(slimeAlpha, 1.0, rate);

            // the face: rest-space x and height in the texture coordinates, forward-facing in red
            vec2 p = fragTexCoord;
            float front = fragColor.r;
            float aa = fwidth(p.y) * 1.5 + 1e-4;
            vec2 eyeRadii = vec2(0.052, 0.072);
            float eyeL = ellipse(p, vec2(-0.135, 0.5), eyeRadii);
            float eyeR = ellipse(p, vec2(0.135, 0.5), eyeRadii);
            float eyeDist = min(eyeL, eyeR);
            float eye = (1.0 - smoothstep(1.0 - aa / eyeRadii.x, 1.0, eyeDist)) * front;
            // two catch lights in each eye, up and to the left
            vec2 eyeCentre = eyeL < eyeR ? vec2(-0.135, 0.5) : vec2(0.135, 0.5);
            float sparkle = 1.0 - smoothstep(0.016 - aa, 0.016 + aa, length(p - eyeCentre - vec2(-0.016, 0.027)));
            sparkle = max(sparkle, 0.8 * (1.0 - smoothstep(0.008 - aa, 0.008 + aa, length(p - eyeCentre - vec2(0.018, -0.022)))));
            vec3 eyeColor = vec3(0.03, 0.035, 0.07) + environment(r, 0.1) * 0.08 + metalSpecular * 0.5;
            eyeColor = mix(eyeColor, vec3(1.0), sparkle);
            // blush under the eyes, fading as the body turns to metal
            float blush = (1.0 - smoothstep(0.6, 1.0, min(ellipse(p, vec2(-0.215, 0.415), vec2(0.05, 0.028)),
                                                          ellipse(p, vec2(0.215, 0.415), vec2(0.05, 0.028))))) * front * (1.0 - rate);
            color = mix(color, vec3(1.0, 0.55, 0.66), blush * 0.75);
            // a small smile between the eyes
            vec2 m = p - vec2(0.0, 0.455);
            float arc = abs(length(m) - 0.04);
            float smile = (1.0 - smoothstep(0.006, 0.006 + aa, arc)) * step(m.y, -0.012) * front;
            color = mix(color, vec3(0.05, 0.06, 0.1), smile * 0.9);
            color = mix(color, eyeColor, eye);
            alpha = mix(alpha, 1.0, max(eye, smile));

            finalColor = vec4(applyFog(color), alpha);
        }
        """;

    /// <summary>Registers the shader under <see cref="Name"/> with the standard vertex stage.</summary>
    public static void Register() => ShaderLibrary.Register(Name, null, Fragment);
}
