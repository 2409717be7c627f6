/*
 * Holds the GLSL text of four vertex and fragment pairs: lit surfaces, sky, particles and a
 * depth-only pass. The link between the two stages of a pair is by name, so each in variable of a
 * fragment stage needs an out of the same name and type in its vertex stage, and code that sets
 * uniforms depends on the spelling here in the same way. The lit fragment stage reads a shadow map
 * with two views side by side, a near one in the left half and a far one in the right. Lit
 * surfaces and particles decode the same fogParams layout, each with its own copy of the formula,
 * so a change to the fog modes has to be made in both. Depth values tie the lit and sky programs
 * together as well: backdrops are squeezed in just before the far plane, where the sky is drawn.
 */
namespace CityBus.Desktop.Rendering;

/// <summary>
/// GLSL 330 programs of the scene renderer. Lighting is done in the engine's world space; the
/// attribute names are the ones raylib binds to its fixed locations.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Must equal the 8 that LitFragment defines for itself, as the string is not interpolated and
    /// nothing ties the two. The loop ends at the smaller of that limit and lightCount, so a count
    /// of 10 still uses eight lights. lightColorInner.w picks the kind of light: below -2.5 a head
    /// lamp beam, with the tangent of its half spread in lightDirOuter.w; from -2.5 to -1.5 a round
    /// light without a cone; above -1.5 a spot, where both w values are cosines and the inner one
    /// must be the larger, because smoothstep is undefined otherwise.
    /// </summary>
    public const int MaxLights = 8;
    /// <summary>
    /// Must equal the 4 that LitFragment defines for itself. Projectors are applied in index order,
    /// and since some add and some multiply, the order shows: halving 0.4 and then adding 0.2 gives
    /// 0.4, while adding first and then halving gives 0.3. The sign of projPosMode.w chooses
    /// between the two and its magnitude is the far clip, which must not be zero because the
    /// distance is divided by it. Effects are full within radius 0.35 of the projected square and
    /// 55% of the far clip, then fade to nothing at 1.
    /// </summary>
    public const int MaxProjectors = 4;

    /// <summary>
    /// mvp takes model space, but both shadow matrices are applied to the world position, so they
    /// must not contain the model matrix. uvTransform scales by xy and then shifts by zw; 1, 1, 0,
    /// 0 leaves the coordinates alone. Zero already counts as a backdrop, so ordinary surfaces need
    /// a negative value set explicitly. For backdrops, multiplying by gl_Position.w cancels the
    /// later perspective divide: a vertex 2500 m away gets k = 0.5 and ends at depth 0.999975
    /// whatever its w. Beyond 5000 m k stays at 1, so farther backdrops share one depth and are no
    /// longer sorted by it.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 shadowVP;
        uniform mat4 shadowNearVP;
        uniform vec4 uvTransform;
        uniform vec3 viewPos;
        uniform float backdrop;      // a backdrop's haze per kilometre; negative: an ordinary surface
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragShadow;
        out vec4 fragShadowNear;
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragShadow = shadowVP * world;
            fragShadowNear = shadowNearVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (backdrop >= 0.0) {
                // Past the far plane yet not cut off: in the last sliver of the depth range, behind all that is
                // drawn nearer and in front of the sky (which sits on the far plane itself), and still in order
                // of distance among themselves (about 20 m a step of a 24-bit depth buffer).
                float k = clamp(length(world.xyz - viewPos) / 5000.0, 0.0, 1.0);
                gl_Position.z = (0.99996 + 0.00003 * k) * gl_Position.w;
            }
        }
        """;

    /// <summary>
    /// The order of steps matters. Lights and pools add up in diffuse before albedo multiplies
    /// them; projectors follow; emission and window glow come after, so a projected shadow cannot
    /// darken them; then haze or fog covers it all. Unlit surfaces skip only the lighting. The
    /// closing shoulder leaves 0.75 as it is, turns 1.0 into about 0.91 and approaches 1 without
    /// passing it. With nightGlow.w above zero, texture alpha marks window panes instead of
    /// opacity, which is why the output alpha is then forced to 1. Points outside both shadow views
    /// count as sunlit.
    /// </summary>
    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 8
        #define MAX_PROJECTORS 4
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragShadow;
        in vec4 fragShadowNear;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform int facing;          // 1: our fronts are back faces to GL (normal view), 0: mirrored view
        uniform int twoSided;
        uniform float smoothness;
        uniform vec3 viewPos;
        uniform vec3 sunDir;         // the way sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightDirOuter[MAX_LIGHTS];
        uniform vec4 lightColorInner[MAX_LIGHTS];
        uniform int projCount;
        uniform mat4 projVP[MAX_PROJECTORS];
        uniform vec4 projColor[MAX_PROJECTORS];
        uniform vec4 projPosMode[MAX_PROJECTORS];  // position, far clip (negative: multiply)
        uniform vec4 fogParams;      // mode (-1 off, 0 linear, 1 exp, 2 exp2), density, start, end
        uniform vec3 fogColor;
        uniform vec2 fade;           // draw-distance fade: start, end (metres)
        uniform vec3 fadeColor;
        uniform int shadowOn;
        uniform float shadowTexel;
        uniform sampler2D poolMap;
        uniform vec4 poolRect;       // the pool map's first corner (x, z) and 1 / its size in metres
        uniform float poolStrength;  // night lights × the map's scale; 0: no pools
        uniform vec4 nightGlow;      // night emission (rgb, already × night lights), share of lit window panes
        uniform float backdrop;
        out vec4 finalColor;

        // A hash without sines: sines are slow in a software renderer.
        float hash(vec2 p) {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }

        // A head lamp's beam: wide across, fading with distance less than a round light does so the road
        // stays lit far ahead, gone by its range, and cut off just above the horizon for a dipped lamp (a
        // few degrees higher for an undipped one: the dip is what tells the low beam from the high).
        float beam(vec3 fromLamp, float d, vec3 axis, float range, float tanHalf) {
            vec3 ahead = normalize(vec3(axis.x, 0.0, axis.z) + vec3(0.0, 0.0, 1e-5));
            float z = dot(fromLamp, ahead);
            if (z <= 0.05) return 0.0;
            float across = abs(dot(fromLamp, vec3(ahead.z, 0.0, -ahead.x))) / z;
            float spread = 1.0 - smoothstep(tanHalf * 0.6, tanHalf, across);
            spread = max(spread, 0.5 * (1.0 - smoothstep(0.6, 1.0, across)));
            float cutFrom = min(axis.y / max(length(axis.xz), 1e-3) + 0.17, 0.06);
            float cut = 1.0 - smoothstep(cutFrom, cutFrom + 0.06, fromLamp.y / z);
            float reach = 1.0 - smoothstep(0.6 * range, range, d);
            float far = d / (0.3 * range);
            return 2.0 * spread * cut * reach / (1.0 + far * far);
        }

        // The four texels round the point in one half of the map, compared and then blended by where the
        // point sits between them: an edge ramps over one texel instead of stepping, at the price of four taps.
        float shadowTaps(vec2 at, float z, float side) {
            vec2 texel = vec2(shadowTexel * 0.5, shadowTexel);
            vec2 t = vec2(at.x * 0.5 + side, at.y) / texel - 0.5;
            vec2 w = fract(t);
            vec2 base = (floor(t) + 0.5) * texel;
            float s00 = step(z, texture(shadowMap, base).r);
            float s10 = step(z, texture(shadowMap, base + vec2(texel.x, 0.0)).r);
            float s01 = step(z, texture(shadowMap, base + vec2(0.0, texel.y)).r);
            float s11 = step(z, texture(shadowMap, base + texel).r);
            return mix(mix(s00, s10, w.x), mix(s01, s11, w.x), w.y);
        }

        float sunShadow(vec3 n) {
            if (shadowOn == 0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -sunDir)), 0.0006);
            // The near half of the map where the point falls in it (sharp round the bus), else the far half.
            vec3 q = fragShadowNear.xyz / fragShadowNear.w * 0.5 + 0.5;
            if (q.x > 0.01 && q.x < 0.99 && q.y > 0.01 && q.y < 0.99 && q.z < 1.0) return shadowTaps(q.xy, q.z - bias, 0.0);
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float lit = shadowTaps(p.xy, p.z - bias, 0.5);
            // Fade the shadow out at the edge of the map so its end is not seen.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            return mix(1.0, lit, clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
        }

        void main() {
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 albedo = tex * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            bool front = (facing == 1) ? !gl_FrontFacing : gl_FrontFacing;
            if (twoSided == 1 && !front) n = -n;
            vec3 color;
            float dist = length(viewPos - fragPosition);
            if (unlit == 1) {
                color = albedo.rgb;
            } else {
                vec3 v = (viewPos - fragPosition) / max(dist, 1e-4);
                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
                float sh = ndl > 0.0 ? sunShadow(n) : 1.0;
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 diffuse = ambient + sunColor * ndl * sh;
                float gloss = mix(8.0, 96.0, smoothness);
                vec3 h = normalize(l + v);
                vec3 specular = sunColor * sh * smoothness * 0.5 * pow(max(dot(n, h), 0.0), gloss) * step(0.0, ndl);
                for (int i = 0; i < MAX_LIGHTS; i++) {
                    if (i >= lightCount) break;
                    vec3 toLight = lightPosRange[i].xyz - fragPosition;
                    float d = length(toLight);
                    float range = lightPosRange[i].w;
                    if (d >= range) continue;
                    vec3 ld = toLight / max(d, 1e-4);
                    float att;
                    float wrap;
                    float cosInner = lightColorInner[i].w;
                    if (cosInner < -2.5) {
                        att = beam(-toLight, d, lightDirOuter[i].xyz, range, lightDirOuter[i].w);
                        // The road is lit at a grazing angle: a beam lights what faces it at all, most what faces it square.
                        float nl = dot(n, ld);
                        wrap = step(-0.02, nl) * (0.45 + 0.35 * max(nl, 0.0));
                    } else {
                        att = 1.0 - d / range;
                        att *= att;
                        if (cosInner > -1.5) {
                            float c = dot(-ld, lightDirOuter[i].xyz);
                            att *= smoothstep(lightDirOuter[i].w, cosInner, c);
                        }
                        wrap = max((dot(n, ld) + 0.15) / 1.15, 0.0);
                    }
                    vec3 lc = lightColorInner[i].rgb * att;
                    diffuse += lc * wrap;
                    specular += lc * smoothness * pow(max(dot(n, normalize(ld + v)), 0.0), gloss) * step(0.0, dot(n, ld));
                }
                if (poolStrength > 0.0) {
                    vec2 at = (fragPosition.xz - poolRect.xy) * poolRect.zw;
                    if (at.x > 0.0 && at.y > 0.0 && at.x < 1.0 && at.y < 1.0) {
                        vec4 pool = texture(poolMap, at);
                        // Pools light the ground and climb the walls up to their lamps; undersides take little.
                        float climb = 1.0 - smoothstep(pool.a * 25.5 - 1.5, pool.a * 25.5 + 0.5, fragPosition.y);
                        diffuse += pool.rgb * poolStrength * climb * clamp(0.6 + 0.4 * n.y, 0.15, 1.0);
                    }
                }
                color = albedo.rgb * diffuse + specular;
            }
            for (int i = 0; i < MAX_PROJECTORS; i++) {
                if (i >= projCount) break;
                vec4 pc = projVP[i] * vec4(fragPosition, 1.0);
                if (pc.w <= 0.0) continue;
                vec3 q = pc.xyz / pc.w;
                if (abs(q.x) >= 1.0 || abs(q.y) >= 1.0 || q.z <= -1.0 || q.z >= 1.0) continue;
                float r = length(q.xy);
                float shape = 1.0 - smoothstep(0.35, 1.0, r);
                float far = abs(projPosMode[i].w);
                float reach = 1.0 - smoothstep(0.55, 1.0, length(fragPosition - projPosMode[i].xyz) / far);
                float k = shape * reach;
                // Light adds its colour; a shadow multiplies by its colour with alpha as its strength.
                if (projPosMode[i].w < 0.0) color *= mix(vec3(1.0), projColor[i].rgb, k * projColor[i].a);
                else color += albedo.rgb * projColor[i].rgb * k * 2.0 + projColor[i].rgb * k * 0.15;
            }
            color += emission;
            if (nightGlow.w > 0.0) {
                // Window panes (texture alpha below one half) lit by the tile they sit in: most warm, a few cool.
                vec2 cell = floor(fragTexCoord);
                float pick = hash(cell);
                if (tex.a < 0.5 && pick < nightGlow.w) {
                    float shade = hash(cell + vec2(17.31, 5.7));
                    vec3 tint = shade > 0.8 ? vec3(0.75, 0.88, 1.0) : vec3(1.0, 0.8, 0.52);
                    // Brighter towards the sill, as a room lit from a ceiling lamp looks from the street.
                    color += nightGlow.rgb * tint * (0.55 + 0.6 * shade) * (1.15 - 0.35 * fract(fragTexCoord.y));
                }
            } else {
                color += albedo.rgb * nightGlow.rgb;
            }
            if (backdrop >= 0.0) {
                // The fog would swallow a backdrop whole; it takes a thinner veil of the same colour instead.
                color = mix(fadeColor, color, exp(-backdrop * dist * 0.001));
            } else {
                if (fogParams.x >= 0.0) {
                    float f;
                    if (fogParams.x < 0.5) f = clamp((fogParams.w - dist) / max(fogParams.w - fogParams.z, 1e-3), 0.0, 1.0);
                    else if (fogParams.x < 1.5) f = exp(-fogParams.y * dist);
                    else { float e = fogParams.y * dist; f = exp(-e * e); }
                    color = mix(fogColor, color, f);
                }
                float far = clamp((dist - fade.x) / max(fade.y - fade.x, 1e-3), 0.0, 1.0);
                color = mix(color, fadeColor, far * far);
            }
            // A soft shoulder keeps sunlit pale surfaces from clipping to white; mid-tones are untouched.
            vec3 over = max(color - 0.75, 0.0);
            color = min(color, 0.75) + 0.25 * (1.0 - exp(-over * 4.0));
            finalColor = vec4(color, nightGlow.w > 0.0 ? 1.0 : albedo.a);
        }
        """;

    /// <summary>
    /// Writing w into z makes the depth exactly 1 after the divide, so the sky lies behind
    /// everything, backdrops at up to 0.99999 included. Against a buffer cleared to 1, a depth test
    /// has to let equal values pass or nothing is drawn. The raw vertex position serves as the view
    /// direction, so the mesh must surround its own origin with its axes along the world's; a
    /// rotation in the model matrix would turn the picture without turning dir, and the sun would
    /// appear in the wrong place.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main() {
            dir = vertexPosition;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    /// <summary>
    /// Layers go from back to front: gradient, sun haze, stars, clouds, then the sun's disc, which
    /// is worked out early but added last after the cloud cover has dimmed it. toSun must have unit
    /// length and points against the travel direction that LitFragment calls sunDir. A sun size of
    /// zero would give smoothstep two equal edges, which is undefined. The noise weights sum to 1,
    /// so a cover of 0.4 starts clouds at noise 0.6 and completes them at 0.95. Adding 0.12 to h
    /// keeps the cloud coordinates finite at the horizon, where the cover also fades out.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunColor;
        uniform vec3 cloudColor;
        uniform vec3 toSun;
        uniform vec4 params;     // sun size (radians), cloud cover, exposure, stars
        uniform float time;
        out vec4 finalColor;

        // A hash without sines: sines are slow in a software renderer.
        float hash(vec2 p) {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        float noise(vec2 p) {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }

        void main() {
            vec3 d = normalize(dir);
            float h = d.y;
            vec3 sky = h > 0.0 ? mix(horizon, zenith, pow(h, 0.55)) : mix(horizon, ground, pow(min(-h * 4.0, 1.0), 0.6));
            float s = max(dot(d, toSun), 0.0);
            float size = params.x;
            // Haze around the sun warms the horizon on its side.
            sky += sunColor * (pow(s, 6.0) * 0.25 + pow(s, 48.0) * 0.5) * (1.0 - 0.5 * max(h, 0.0));
            float disc = smoothstep(cos(size), cos(size * 0.6), s);
            if (h > 0.0 && params.w > 0.0) {
                vec2 cell = floor(d.xz / (h + 0.2) * 160.0);
                float star = step(0.997, hash(cell));
                sky += vec3(star * params.w * smoothstep(0.05, 0.3, h));
            }
            if (h > 0.0 && params.y > 0.0) {
                vec2 uv = d.xz / (h + 0.12) * 1.6 + vec2(time * 0.01, time * 0.004);
                float n = noise(uv) * 0.55 + noise(uv * 2.3) * 0.3 + noise(uv * 5.1) * 0.15;
                float cover = smoothstep(1.0 - params.y, 1.0 - params.y + 0.35, n);
                cover *= smoothstep(0.0, 0.18, h);
                vec3 lit = cloudColor * (0.8 + 0.35 * pow(s, 3.0));
                sky = mix(sky, lit, cover * 0.92);
                disc *= 1.0 - cover;
            }
            sky += sunColor * disc * 2.0;
            finalColor = vec4(sky * params.z, 1.0);
        }
        """;

    /// <summary>
    /// There is no model matrix here: fragPosition is the vertex position as it arrives. Vertices
    /// must therefore already be in world space, with mvp holding only view and projection, or the
    /// fog distance measured from viewPos in the fragment stage comes out wrong.
    /// </summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// No normals or lights are evaluated; lightTint alone carries the scene's brightness, and it
    /// is applied before the fog so that the fog colour is not tinted. f is the share of the
    /// particle's own colour that remains. With linear fog from 50 to 150 m, a particle at 100 m
    /// gets f = 0.5, half fog colour, and its alpha is scaled by 0.65. Alpha falls no lower than
    /// 0.3 of its value, so a fully fogged particle is faint but still drawn. The 1e-3 floor
    /// prevents a division by zero when start and end are equal.
    /// </summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        uniform vec3 lightTint;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            c.rgb *= lightTint;
            if (fogParams.x >= 0.0) {
                float dist = length(viewPos - fragPosition);
                float e = fogParams.y * dist;
                float f = fogParams.x < 0.5 ? clamp((fogParams.w - dist) / max(fogParams.w - fogParams.z, 1e-3), 0.0, 1.0)
                        : (fogParams.x < 1.5 ? exp(-e) : exp(-e * e));
                c.rgb = mix(fogColor, c.rgb, f);
                c.a *= mix(0.3, 1.0, f);
            }
            finalColor = c;
        }
        """;

    /// <summary>
    /// When this pass fills a map that LitFragment samples, mvp must be the matching shadowVP or
    /// shadowNearVP times the model matrix, because the depth stored here is compared with one
    /// computed through those. The viewport must also cover the right half: a point at x = 0.4 is
    /// looked up at 0.2 for the near view and at 0.7 for the far one.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The depth comes from the rasterised position, since gl_FragDepth is not written; the white
    /// is only a constant colour output. No texture is read, so a surface with transparent texels
    /// still writes depth over its whole triangles.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
