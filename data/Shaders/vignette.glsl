// The vignette's weight at a screen point: none inside the circle its intensity leaves clear, rising towards the
// edges over its smoothness. Reads u_screen, declared by the including file.
float vignetteWeight(vec2 uv, float intensity, float smoothness, vec2 centre)
{
    float aspect = u_screen.x / max(u_screen.y, 1.0);
    vec2 d = (uv - centre) * vec2(aspect, 1.0);
    float dist = length(d) / length(vec2(aspect, 1.0) * 0.5);
    float start = 1.0 - clamp(intensity, 0.0, 1.0);
    float edge = smoothstep(start, start + max(smoothness, 0.01), dist);
    return edge * clamp(intensity * 1.6, 0.0, 1.0);
}
