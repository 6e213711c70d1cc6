// The camera's screen fog, laid on each opaque surface and on the sky as they are drawn: a distance-and-
// height fog with drifting noise, and a haze over the sky. Distances are fractions of the far clip.
// The renderer sets the u_screenFog inputs for the camera; the including file declares _NoiseTex, u_viewPos,
// u_time and u_clip, and includes noise_texture.glsl first.
uniform vec4 u_screenFog;           // alpha, noise strength, distance, distance fall-off
uniform vec4 u_screenFogEnd;        // max distance, its fall-off, height, height fall-off
uniform vec4 u_screenFogFlow;       // turbulence, speed, sky haze, sky speed
uniform vec4 u_screenFogSky;        // sky noise strength, sky alpha
uniform vec4 u_screenFogColor;
uniform vec4 u_screenFogColor2;

// Both take the colour as the screen would hold it (clamped to 0..1), as the fog has always been laid on the drawn image.
// dist: the point's distance from the eye.
vec3 screenFogSurface(vec3 src, vec3 p, float dist)
{
    src = clamp(src, 0.0, 1.0);
    float dn = dist / u_clip.y;
    float fd = clamp((dn - u_screenFog.z) / max(u_screenFog.w, 0.0001), 0.0, 1.0);
    if (u_screenFogEnd.x < 1.0)
        fd *= 1.0 - clamp((dn - u_screenFogEnd.x) / max(u_screenFogEnd.y, 0.0001), 0.0, 1.0);
    float height = u_screenFogEnd.z;
    float fh = u_screenFogEnd.w <= 0.0
        ? step(p.y, height)
        : clamp((height - p.y) / max(u_screenFogEnd.w * abs(height), 0.001), 0.0, 1.0);
    float t = u_time;
    vec3 q = p * 0.04 + vec3(t * u_screenFogFlow.y * 20.0, 0.0, t * u_screenFogFlow.y * 7.0);
#ifdef SCREEN_FOG_SWIRL
    q += u_screenFogFlow.x * 0.08 * vec3(fbm(q * 1.7 + t * 0.1), 0.0, fbm(q * 1.3 - t * 0.1));
#else
    // A faint swirl moves the noise by a small part of its grain: its mean offset stands in for it.
    q += u_screenFogFlow.x * 0.04 * vec3(1.0, 0.0, 1.0);
#endif
    float n = fbm(q);
    float a = u_screenFog.x * fd * fh * (1.0 - u_screenFog.y + u_screenFog.y * n);
    return mix(src, mix(u_screenFogColor.rgb, u_screenFogColor2.rgb, n), clamp(a, 0.0, 1.0));
}

// The haze over the sky in the view direction: its colour, and how much of it covers the sky.
vec4 screenFogHaze(vec3 dir)
{
    float t = u_time;
    float haze = clamp(1.0 - max(dir.y, 0.0) * u_clip.y / max(u_screenFogFlow.z, 1.0), 0.0, 1.0);
    float n = fbm(vec3(dir.xz / max(dir.y + 0.3, 0.05) * 2.0 + t * u_screenFogFlow.w * 0.2, t * u_screenFogFlow.w * 0.05));
    float a = u_screenFogSky.y * haze * (1.0 - u_screenFogSky.x + u_screenFogSky.x * n);
    return vec4(mix(u_screenFogColor.rgb, u_screenFogColor2.rgb, n), clamp(a, 0.0, 1.0));
}

vec3 screenFogSky(vec3 src, vec3 dir)
{
    vec4 h = screenFogHaze(dir);
    return mix(clamp(src, 0.0, 1.0), h.rgb, h.a);
}
