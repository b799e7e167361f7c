#version 330

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragTint;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec3 viewPosition;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragTint;
    float fog = clamp((length(viewPosition - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
    finalColor = vec4(mix(base.rgb + emission, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
}
