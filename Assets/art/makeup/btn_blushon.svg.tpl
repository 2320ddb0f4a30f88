<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">
<!-- blush item button: an open compact with the blush and its accent pressed in -->
<defs><radialGradient id="plate" cx="0.38" cy="0.32" r="0.75"><stop offset="0" stop-color="#FFFFFF"/><stop offset="0.7" stop-color="#FFF6E9"/><stop offset="1" stop-color="#FFE3EC"/></radialGradient><linearGradient id="case" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="#FFF0F6"/><stop offset="0.5" stop-color="#FFC4D6"/><stop offset="1" stop-color="#E895B2"/></linearGradient><radialGradient id="pan" cx="0.4" cy="0.35" r="0.75"><stop offset="0" stop-color="{{edge}}"/><stop offset="0.5" stop-color="{{main}}"/><stop offset="1" stop-color="{{core}}"/></radialGradient></defs>
<circle cx="50" cy="50" r="46" fill="url(#plate)" stroke="#F2A7C0" stroke-width="3"/>
<ellipse cx="50" cy="54" rx="36" ry="34" fill="url(#case)" stroke="#D9739A" stroke-width="2"/>
<ellipse cx="50" cy="54" rx="28" ry="26" fill="url(#pan)" stroke="{{core}}" stroke-width="1.5"/>
<g opacity="{{hearts}}"><path d="M 50 66 C 38 58 35 48 41 44 C 45 41 50 44 50 48 C 50 44 55 41 59 44 C 65 48 62 58 50 66 Z" fill="{{accent}}" stroke="#FFFFFF" stroke-width="1.5" opacity="0.85"/></g>
<g opacity="{{sparkles}}" fill="#FFFFFF"><path d="M 50 40 L 53 50 L 63 53 L 53 56 L 50 66 L 47 56 L 37 53 L 47 50 Z"/><circle cx="64" cy="42" r="2"/><circle cx="38" cy="64" r="1.6"/></g>
<g opacity="{{lines}}" stroke="{{accent}}" stroke-width="3" stroke-linecap="round"><path d="M 38 62 L 44 46"/><path d="M 48 64 L 54 48"/><path d="M 58 66 L 64 50"/></g>
<ellipse cx="40" cy="44" rx="9" ry="4.5" fill="#FFFFFF" opacity="0.45" transform="rotate(-25 40 44)"/>
<path d="M 22 30 C 28 20 38 14 48 12" fill="none" stroke="#FFFFFF" stroke-width="4" stroke-linecap="round" opacity="0.8"/>
</svg>
